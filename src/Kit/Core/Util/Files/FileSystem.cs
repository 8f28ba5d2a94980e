namespace Quorvel.Core.Util;

/// <summary>The device's file system; errors of the platform pass to the caller unchanged.</summary>
public class FileSystem : IFileSystem
{
    public IFileSystemDirectory Directory { get; } = new FileSystemDirectory();

    public IFileSystemFile File { get; } = new FileSystemFile();

    public IFileStreamWrapper FileStream(string path, FileMode mode) => new FileStreamInSystem(path, mode);

    public IFileStreamWrapper FileStream(string path, FileMode mode, FileAccess access, FileShare share) =>
        new FileStreamInSystem(path, mode, access, share);
}
