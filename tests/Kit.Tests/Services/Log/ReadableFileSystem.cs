using Quorvel.Core.Util;

namespace Kit.Tests.Services.Log;

/// <summary>The disk, with files opened for writing left readable, so a test can look into an open batch file.</summary>
internal sealed class ReadableFileSystem : IFileSystem
{
    private readonly FileSystem inner = new();

    public IFileSystemDirectory Directory => inner.Directory;

    public IFileSystemFile File => inner.File;

    public IFileStreamWrapper FileStream(string path, FileMode mode) => inner.FileStream(path, mode);

    public IFileStreamWrapper FileStream(string path, FileMode mode, FileAccess access, FileShare share) =>
        inner.FileStream(path, mode, access, access == FileAccess.Write ? share | FileShare.Read : share);

    /// <summary>The file's text, read beside a writer that may still hold it open.</summary>
    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
