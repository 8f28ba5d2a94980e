/*
 * Stores each file as a byte array under its name in the parent node's Entries, where a directory
 * node may stand instead. Text calls encode or decode UTF-8 and go through WriteAllBytes and
 * ReadAllBytes, which hold the checks for a full disk and for directories. Move combines those two
 * with Delete.
 */
using System.Text;

namespace Quorvel.Core.Util;

internal sealed class FileSystemInMemoryFile(InMemoryState state) : IFileSystemFile
{
    private const string IsDirectory = "path specified a directory.";

    /// <summary>A null text writes an empty file, as the platform does.</summary>
    public void WriteAllText(string path, string? contents) => WriteAllBytes(path, Encoding.UTF8.GetBytes(contents ?? string.Empty));

    /// <summary>Keeps the array itself, not a copy.</summary>
    public void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // Checked before the tree is touched, so a write to a full disk leaves the old content in
        // place.
        if (state.StorageIsFull)
        {
            throw InMemoryState.DiskFull();
        }

        var (parent, name) = state.GetParent(path);
        if (parent.Entries.TryGetValue(name, out var entry) && entry is InMemoryDirectoryNode)
        {
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied: it is a directory.");
        }

        parent.Entries[name] = bytes;
    }

    public string ReadAllText(string path) => Encoding.UTF8.GetString(ReadAllBytes(path));

    public string[] ReadAllLines(string path)
    {
        var text = ReadAllText(path);
        // With \n as the newline, "a\nb\n" splits into 3 parts, 2 of them non-empty; the
        // difference of 1 is accepted. "a\n\nb\n" gives 4 and 2, and the difference of 2 throws.
        var lines = text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Dropping more than one empty line would silently change the file's line count.
        if (text.Split(Environment.NewLine).Length - lines.Length >= 2)
        {
            throw new NotImplementedException($"'{path}' holds more than one empty line, which in-memory reading does not keep.");
        }

        return lines;
    }

    /// <summary>
    /// Returns the stored array itself, so changing the result changes the file.
    /// </summary>
    public byte[] ReadAllBytes(string path)
    {
        var (parent, name) = state.GetParent(path);
        if (!parent.Entries.TryGetValue(name, out var entry))
        {
            throw new DirectoryNotFoundException();
        }

        return entry as byte[] ?? throw new UnauthorizedAccessException(IsDirectory);
    }

    /// <summary>
    /// True for files only: a directory or a missing name makes the read throw, which counts as
    /// false.
    /// </summary>
    public bool Exists(string path)
    {
        try
        {
            ReadAllBytes(path);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The destination is written before the source goes, so a failed write (a full disk) loses nothing.</summary>
    public void Move(string sourceFileName, string destFileName)
    {
        if (!Exists(sourceFileName))
        {
            throw new FileLoadException("sourceFileName was not found.");
        }

        if (Exists(destFileName))
        {
            throw new IOException("destFileName already exists.");
        }

        var bytes = ReadAllBytes(sourceFileName);
        // A directory at the destination passes the check above and is refused here, while the
        // source is still in place.
        WriteAllBytes(destFileName, bytes);
        Delete(sourceFileName);
    }

    public void Delete(string path)
    {
        var (parent, name) = state.GetParent(path);
        if (parent.Entries.TryGetValue(name, out var entry) && entry is InMemoryDirectoryNode)
        {
            throw new UnauthorizedAccessException(IsDirectory);
        }

        // Removing an absent name does nothing, which lets FileStreamInMemory delete before
        // CreateNew without checking.
        parent.Entries.Remove(name);
    }

    /// <summary>
    /// Nothing is stored: Normal is accepted without effect.
    /// </summary>
    public void SetAttributes(string path, FileAttributes fileAttributes)
    {
        if (fileAttributes != FileAttributes.Normal)
        {
            throw new NotImplementedException($"In-memory files support only FileAttributes.Normal, not {fileAttributes}.");
        }
    }
}
