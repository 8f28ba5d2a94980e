/*
 * Sets the contract of a connection that is connected first, then read and written, and disposed
 * at the end.
 */
using Quorvel.Core.Util;

namespace Quorvel.Core.Net;

/// <summary>A raw byte connection: connect, read, write. Failures are results, never exceptions.</summary>
public abstract class TransportBase : IDisposable
{
    public abstract bool Connected { get; }

    public abstract bool IsDisposed { get; }

    public abstract Task<Result> Connect(string host, int port);

    /// <summary>
    /// May deliver fewer bytes than count, so a caller that needs a fixed length must keep reading.
    /// </summary>
    public abstract Task<TransportReadResult> Read(byte[] buffer, int offset, int count);

    public abstract Task<Result> Write(byte[] buffer, int offset, int count);

    public Task<Result> Write(byte[] buffer) => Write(buffer, 0, buffer.Length);

    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected abstract void Dispose(bool disposing);
}
