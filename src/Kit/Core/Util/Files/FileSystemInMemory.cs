namespace Quorvel.Core.Util;

/// <summary>
/// A tree of directories and files held in memory, with a switch that makes every write fail as a full disk.
/// Used from one thread; no locks.
/// </summary>
public class FileSystemInMemory : IFileSystem
{
    public static readonly string Separator = Path.DirectorySeparatorChar.ToString();

    private readonly InMemoryState state;

    public FileSystemInMemory(InMemoryDirectoryNode? root = null, string? cwd = null)
    {
        state = new InMemoryState(root ?? new InMemoryDirectoryNode(), cwd ?? Separator);
        Directory = new FileSystemInMemoryDirectory(state);
        File = new FileSystemInMemoryFile(state);
    }

    public IFileSystemDirectory Directory { get; }

    public IFileSystemFile File { get; }

    public bool StorageIsFull
    {
        get => state.StorageIsFull;
        set => state.StorageIsFull = value;
    }

    public IFileStreamWrapper FileStream(string path, FileMode mode) => new FileStreamInMemory(path, mode, this);

    /// <summary>Access and sharing play no part in memory.</summary>
    public IFileStreamWrapper FileStream(string path, FileMode mode, FileAccess access, FileShare share) => FileStream(path, mode);
}
