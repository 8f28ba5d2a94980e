using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Platform.Diagnostics;

namespace Platform.Drawing;

/// <summary>
/// Painted textures kept as image files between runs, so pictures that are the same on every run (the card
/// sets, the trophies, the icons) are painted once and then loaded. A file is named by the texture and a key
/// over what was painted (its size and draw list, the font and this format), so a change to any of them
/// paints again. The pixels are raw RGBA rows exactly as the GPU held them, with a checksum; a file that is
/// short, foreign or fails its checksum is set aside (".damaged-…") and the texture painted again.
/// </summary>
public sealed class TextureCache
{
    private const int FormatVersion = 1;
    private const int HeaderSize = 32;
    private const string Extension = ".pixels";
    private static readonly byte[] Magic = "TVRPIXv1"u8.ToArray();
    private readonly Dictionary<string, Task<PictureRead>> prefetched = new(StringComparer.Ordinal);

    public TextureCache(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>
    /// The key of a texture's content, with <paramref name="salt"/> for what else its pixels depend on (the
    /// font); null when it cannot be kept (it draws other textures, whose pixels it depends on).
    /// </summary>
    public static string? KeyFor(int width, int height, DrawList content, string salt)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (ref readonly var c in content.Commands)
            if (c.Texture is not null) return null;

        // The fields go to the hash a buffer at a time: one call per field costs more than the hashing itself.
        var hash = new KeyHash();
        var buffer = new byte[16 * 1024];
        var used = 0;
        void Room(int bytes)
        {
            if (used + bytes <= buffer.Length) return;
            hash.Append(buffer.AsSpan(0, used));
            used = 0;
        }

        void Int(int value)
        {
            Room(4);
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(used), value);
            used += 4;
        }

        void Float(float value) => Int(BitConverter.SingleToInt32Bits(value));
        void Text(string text)
        {
            var bytes = Encoding.UTF8.GetByteCount(text);
            if (bytes > buffer.Length)
            {
                Room(buffer.Length);
                hash.Append(Encoding.UTF8.GetBytes(text));
                return;
            }

            Room(bytes);
            used += Encoding.UTF8.GetBytes(text, buffer.AsSpan(used));
        }

        Int(FormatVersion);
        Int(width);
        Int(height);
        Text(salt ?? string.Empty);
        foreach (ref readonly var c in content.Commands)
        {
            Int((int)c.Kind);
            Float(c.Position.X);
            Float(c.Position.Y);
            Float(c.Size.X);
            Float(c.Size.Y);
            Float(c.Origin.X);
            Float(c.Origin.Y);
            Float(c.Rotation);
            Float(c.Color.R);
            Float(c.Color.G);
            Float(c.Color.B);
            Float(c.Color.A);
            Float(c.Source.X);
            Float(c.Source.Y);
            Float(c.Source.Width);
            Float(c.Source.Height);
            Float(c.Radius);
            Int(c.Text?.Length ?? -1);
            if (c.Text is not null) Text(c.Text);
        }

        hash.Append(buffer.AsSpan(0, used));
        return hash.Finish();
    }

    /// <summary>
    /// The key of a texture whose pixels follow from its <paramref name="version"/> (the painting code's build and
    /// its inputs) and <paramref name="salt"/>, so it is known without painting.
    /// </summary>
    public static string KeyForVersion(int width, int height, string version, string salt)
    {
        ArgumentException.ThrowIfNullOrEmpty(version);
        var hash = new KeyHash();
        hash.Append(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"version|{FormatVersion}|{width}|{height}|{salt}|{version}")));
        return hash.Finish();
    }

    /// <summary>
    /// Starts reading every kept picture on the pool (while the window opens, say), so that loading one
    /// later finds its pixels read and checked. What is never asked for goes with <see cref="DiscardPrefetched"/>.
    /// Engine thread only, as <see cref="TryLoad"/>.
    /// </summary>
    public void Prefetch()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var path in Directory.EnumerateFiles(Folder, "*" + Extension))
                prefetched.TryAdd(Path.GetFileName(path), Task.Run(() => Read(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The kept pictures in '{Folder}' could not be listed ({e.Message}); they are read when drawn.");
        }
    }

    /// <summary>Frees the pixels read ahead that nothing loaded.</summary>
    public void DiscardPrefetched()
    {
        foreach (var read in prefetched.Values) read.ContinueWith(static t => t.Result.Pixels?.Dispose(), TaskScheduler.Default);
        prefetched.Clear();
    }

    /// <summary>The file that holds (or will hold) the texture of that name and key.</summary>
    public string PathFor(string name, string key) => Path.Combine(Folder, $"{Sanitize(name)}-{key}{Extension}");

    /// <summary>
    /// The kept pixels of the texture, width × height × 4 bytes in native memory the caller frees with
    /// <see cref="CachedPixels.Dispose"/>; null when there is no good file (a damaged one is set aside).
    /// </summary>
    public CachedPixels? TryLoad(string name, string key, int width, int height)
    {
        var path = PathFor(name, key);
        var read = prefetched.Remove(Path.GetFileName(path), out var early) ? early.GetAwaiter().GetResult() : File.Exists(path) ? Read(path) : default;
        if (read.Pixels is { } pixels && (read.Width != width || read.Height != height))
        {
            pixels.Dispose();
            read = read with { Pixels = null, Damage = "its size or header is not this texture's" };
        }

        if (read.Damage is { } damage) SetAside(path, damage);
        else if (read.Problem is { } problem) EngineLog.Warning($"The kept picture '{path}' could not be read ({problem}); it is painted again.");
        return read.Pixels;
    }

    // Never throws: what is wrong with the file comes back as its damage, or as the problem that kept it unread.
    private static PictureRead Read(string path)
    {
        CachedPixels? pixels = null;
        try
        {
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderSize];
            var length = RandomAccess.GetLength(file);
            if (length < HeaderSize || RandomAccess.Read(file, header, 0) != HeaderSize || !ReadHeader(header, out var width, out var height, out var checksum)
                || length != HeaderSize + (long)width * height * 4)
            {
                return new PictureRead(null, 0, 0, "its size or header is not this texture's", null);
            }

            pixels = new CachedPixels(length - HeaderSize);
            if (ReadAll(file, pixels.Pixels, HeaderSize) != pixels.Length || Checksum(pixels.Pixels) != checksum)
            {
                pixels.Dispose();
                return new PictureRead(null, 0, 0, "its pixels fail the checksum", null);
            }

            return new PictureRead(pixels, width, height, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            pixels?.Dispose();
            return new PictureRead(null, 0, 0, null, e.Message);
        }
    }

    /// <summary>Keeps the pixels (width × height × 4 bytes) under the name and key: temporary file, then renamed; older keys of the name go.</summary>
    public void Store(string name, string key, int width, int height, ReadOnlySpan<byte> pixels)
    {
        if (pixels.Length != (long)width * height * 4) throw new ArgumentException($"{pixels.Length} bytes are not a {width}x{height} RGBA picture.", nameof(pixels));
        var path = PathFor(name, key);
        var temporary = path + ".tmp-" + Environment.ProcessId;
        try
        {
            Directory.CreateDirectory(Folder);
            Span<byte> header = stackalloc byte[HeaderSize];
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], width);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], height);
            BinaryPrimitives.WriteUInt64LittleEndian(header[16..], Checksum(pixels));
            using (var file = File.OpenHandle(temporary, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.None, HeaderSize + pixels.Length))
            {
                RandomAccess.Write(file, header, 0);
                RandomAccess.Write(file, pixels, HeaderSize);
            }

            File.Move(temporary, path, overwrite: true);
            foreach (var older in Directory.EnumerateFiles(Folder, Sanitize(name) + "-*" + Extension))
                if (older != path) File.Delete(older);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The picture '{name}' could not be kept in '{Folder}' ({e.Message}); it is painted again at the next start.");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the next start paints it again.
            }
        }
    }

    // A size no texture has (a picture over 2 GiB) reads as foreign, so the pixels always fit one span.
    private static bool ReadHeader(ReadOnlySpan<byte> header, out int width, out int height, out ulong checksum)
    {
        width = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        height = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        checksum = BinaryPrimitives.ReadUInt64LittleEndian(header[16..]);
        return header[..8].SequenceEqual(Magic) && width > 0 && height > 0 && (long)width * height * 4 <= int.MaxValue;
    }

    private static long ReadAll(SafeFileHandle file, Span<byte> into, long offset)
    {
        long read = 0;
        while (read < into.Length)
        {
            var n = RandomAccess.Read(file, into[(int)read..], offset + read);
            if (n <= 0) break;
            read += n;
        }

        return read;
    }

    // A 64-bit multiply-xor over the pixels' words: cheap next to reading them, and any damage shows.
    private static ulong Checksum(ReadOnlySpan<byte> pixels)
    {
        const ulong Prime = 0x100000001B3UL;
        var hash = 0xCBF29CE484222325UL;
        var words = MemoryMarshal.Cast<byte, ulong>(pixels);
        foreach (var word in words) hash = (hash ^ word) * Prime;
        foreach (var b in pixels[(words.Length * 8)..]) hash = (hash ^ b) * Prime;
        return hash;
    }

    private static void SetAside(string path, string why)
    {
        var aside = $"{path}.damaged-{Platform.Time.WallClock.UtcNow:yyyyMMddHHmmssfff}";
        try
        {
            File.Move(path, aside);
            EngineLog.Warning($"The kept picture '{path}' is damaged ({why}); it is set aside as '{Path.GetFileName(aside)}' and painted again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The kept picture '{path}' is damaged ({why}) and could not be set aside ({e.Message}); it is painted again.");
        }
    }

    private static string Sanitize(string name)
    {
        var text = new StringBuilder(name.Length);
        foreach (var c in name) text.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return text.ToString();
    }

    // Two independent 64-bit multiply-xor lanes, mixed at the end: a key names a picture, it guards nothing, and
    // the system's SHA-256 would first load the crypto library, which costs a start more than all the hashing.
    private struct KeyHash
    {
        private ulong a = 0xCBF29CE484222325UL;
        private ulong b = 0x84222325CBF29CE4UL;

        public KeyHash()
        {
        }

        public void Append(ReadOnlySpan<byte> bytes)
        {
            foreach (var x in bytes)
            {
                a = (a ^ x) * 0x100000001B3UL;
                b = BitOperations.RotateLeft(b ^ x, 23) * 0x9E3779B97F4A7C15UL;
            }
        }

        public readonly string Finish()
        {
            Span<byte> bytes = stackalloc byte[16];
            BinaryPrimitives.WriteUInt64LittleEndian(bytes, Mix(a));
            BinaryPrimitives.WriteUInt64LittleEndian(bytes[8..], Mix(b ^ a));
            return Convert.ToHexString(bytes[..12]);
        }

        // SplitMix64's finaliser: every input bit reaches every output bit.
        private static ulong Mix(ulong z)
        {
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    private readonly record struct PictureRead(CachedPixels? Pixels, int Width, int Height, string? Damage, string? Problem);
}
