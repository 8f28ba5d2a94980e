namespace Quorvel.Core.Util;

/// <summary>An open file; disposing it closes the file.</summary>
public interface IFileStreamWrapper : IDisposable
{
    Stream Stream { get; }

    /// <summary>Flushes buffered data; <paramref name="toDisk"/> also forces it through to the storage device.</summary>
    void Flush(bool toDisk);
}
