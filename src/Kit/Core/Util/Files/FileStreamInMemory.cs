namespace Quorvel.Core.Util;

/// <summary>A stream over one in-memory file: read-only for Open, written back as a whole on dispose for Create.</summary>
public sealed class FileStreamInMemory : IFileStreamWrapper
{
    private readonly MemoryStream memoryStream;

    public FileStreamInMemory(string path, FileMode mode, FileSystemInMemory fileSystem)
    {
        ArgumentNullException.ThrowIfNull(fileSystem);
        var file = fileSystem.File;
        switch (mode)
        {
            case FileMode.Open:
                memoryStream = new MemoryStream(file.ReadAllBytes(path), writable: false);
                break;
            case FileMode.CreateNew:
                file.Delete(path);
                memoryStream = OpenForCreate(path, fileSystem);
                break;
            case FileMode.Create:
                memoryStream = OpenForCreate(path, fileSystem);
                break;
            default:
                throw new NotImplementedException($"In-memory file streams support Open, Create and CreateNew, not {mode}.");
        }
    }

    public Stream Stream => memoryStream;

    /// <summary>In memory there is no device to force data to, so <paramref name="toDisk"/> plays no part.</summary>
    public void Flush(bool toDisk) => memoryStream.Flush();

    public void Dispose() => memoryStream.Dispose();

    private static OnDisposeStream OpenForCreate(string path, FileSystemInMemory fileSystem)
    {
        var file = fileSystem.File;
        if (!file.Exists(path))
        {
            file.WriteAllBytes(path, Array.Empty<byte>());
        }

        return new OnDisposeStream(
            stream => file.WriteAllBytes(path, stream.ToArray()),
            () =>
            {
                if (fileSystem.StorageIsFull)
                {
                    throw InMemoryState.DiskFull();
                }
            });
    }
}
