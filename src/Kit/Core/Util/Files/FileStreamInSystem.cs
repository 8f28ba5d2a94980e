/*
 * Wraps a platform FileStream that this object owns, so disposing the wrapper closes the file.
 */
namespace Quorvel.Core.Util;

/// <summary>One open platform file.</summary>
public sealed class FileStreamInSystem : IFileStreamWrapper
{
    private readonly FileStream fileStream;

    public FileStreamInSystem(string path, FileMode mode)
    {
        fileStream = new FileStream(path, mode);
    }

    public FileStreamInSystem(string path, FileMode mode, FileAccess access, FileShare share)
    {
        fileStream = new FileStream(path, mode, access, share);
    }

    public Stream Stream => fileStream;

    /// <summary>
    /// With true, the operating system's own buffers are also written to the device, not just the
    /// stream's buffer.
    /// </summary>
    public void Flush(bool toDisk) => fileStream.Flush(toDisk);

    public void Dispose() => fileStream.Dispose();
}
