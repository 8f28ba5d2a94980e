/*
 * Maps an ELF file read-only and collects the values of the wanted symbols, which GlfwFunctions
 * adds to the library's load address to get callable pointers. The public Find holds the mapping
 * open while the private one walks the section headers, then the entries of a full symbol table,
 * taking names from the string table linked to it. Positions read from the file pass through
 * Offset and Slice, which throw when one does not fit. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Text;

namespace Platform.Native;

/// <summary>
/// Reads the addresses of named functions from a 64-bit little-endian ELF file's full symbol table
/// (.symtab), which also lists the functions a shared library does not export.
/// </summary>
internal static unsafe class ElfSymbolTable
{
    /// <summary>
    /// The ELF section type of the full table; the table of exported symbols has another type and
    /// is passed over.
    /// </summary>
    private const uint SymbolTableSection = 2;

    /// <summary>The offsets (from the library's load base) of those names that are defined; names not found are left out.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlySet<string> names)
    {
        // Mapped, not read: the library's pages are the file's, and nothing of it stays on the heap.
        using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        using var view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        var handle = view.SafeMemoryMappedViewHandle;
        byte* start = null;
        handle.AcquirePointer(ref start);
        // The span points straight into the mapping, so the pointer is held until the search ends;
        // the result holds only copied names and numbers.
        try
        {
            // A span's length is an int, so a larger file is seen only up to int.MaxValue bytes.
            var length = (int)Math.Min(int.MaxValue, new FileInfo(path).Length);
            return Find(new ReadOnlySpan<byte>(start + view.PointerOffset, length), names);
        }
        finally
        {
            handle.ReleasePointer();
        }
    }

    private static Dictionary<string, ulong> Find(ReadOnlySpan<byte> span, IReadOnlySet<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        // Too short for a header, no ELF magic, not 64-bit or not little-endian: nothing is found,
        // and nothing is thrown.
        if (span.Length < 64 || !span[..4].SequenceEqual("\u007fELF"u8) || span[4] != 2 || span[5] != 1) return found;
        var sectionsAt = Offset(span, 0x28);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            // With headers at 1000 and 64 bytes each, section 3 starts at 1000 + 3 * 64 = 1192.
            var section = Slice(span, sectionsAt + i * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection) continue;
            var symbols = Slice(span, Offset(section, 0x18), Offset(section, 0x20));
            var entrySize = Offset(section, 0x38);
            // A symbol table's link field is the index of the section holding its names.
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var strings = Slice(span, sectionsAt + link * sectionSize, sectionSize);
            var text = Slice(span, Offset(strings, 0x18), Offset(strings, 0x20));
            // A 64-bit symbol takes 24 bytes; the size test also keeps a zero entry size from
            // looping forever.
            for (var at = 0; entrySize >= 24 && at + entrySize <= symbols.Length; at += entrySize)
            {
                var entry = symbols.Slice(at, entrySize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
                var sectionIndex = BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]);
                // Section index 0 marks a symbol the library only refers to, so it has no address
                // here.
                if (value == 0 || sectionIndex == 0) continue;
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry);
                if (nameAt >= text.Length) continue;
                var name = text[nameAt..];
                var end = name.IndexOf((byte)0);
                if (end < 0) continue;
                var decoded = Encoding.ASCII.GetString(name[..end]);
                // The first definition of a repeated name wins.
                if (names.Contains(decoded)) found.TryAdd(decoded, value);
            }
        }

        return found;
    }

    /// <summary>
    /// Throws OverflowException for a value above int.MaxValue instead of wrapping to a wrong
    /// position.
    /// </summary>
    private static int Offset(ReadOnlySpan<byte> span, int at) => checked((int)BinaryPrimitives.ReadUInt64LittleEndian(span[at..]));

    /// <summary>
    /// Compares by subtraction because start + length could overflow: 90 and 20 in 100 bytes fail
    /// as 90 &gt; 80.
    /// </summary>
    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, int start, int length) =>
        start >= 0 && length >= 0 && start <= span.Length - length
            ? span.Slice(start, length)
            : throw new InvalidDataException($"The ELF file points outside itself ({start} + {length} of {span.Length} bytes).");
}
