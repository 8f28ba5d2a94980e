namespace Quorvel.Core.Util;

/// <summary>The kit's only way to files, so file-backed code can run against memory in tests.</summary>
public interface IFileSystem
{
    IFileSystemDirectory Directory { get; }

    IFileSystemFile File { get; }

    IFileStreamWrapper FileStream(string path, FileMode mode);

    IFileStreamWrapper FileStream(string path, FileMode mode, FileAccess access, FileShare share);
}
