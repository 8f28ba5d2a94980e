/*
 * Wraps one TCP client, made by the given factory, and turns its exceptions into error results.
 * Connect bridges the client's begin/end calls to a task, which OnConnected completes; Read and
 * Write use the client's stream and so need a finished connect. Once disposed, all three return an
 * error at once and the client is closed.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Quorvel.Core.Net;

/// <summary>A TCP connection; connecting starts on a pool thread, reads and writes complete on the platform's I/O threads.</summary>
public class TcpTransport : TransportBase
{
    private const string DisposedMessage = "TcpTransport is disposed";

    private readonly TcpWrapperBase client;
    private bool disposed;

    public TcpTransport(TcpWrapperFactoryBase connectionFactory)
    {
        ArgumentNullException.ThrowIfNull(connectionFactory);
        client = connectionFactory.CreateNewTcpClient();
    }

    public override bool Connected => !disposed && client.Connected;

    public override bool IsDisposed => disposed;

    public override Task<Result> Connect(string host, int port)
    {
        if (!Preconditions.False(disposed, "disposed"))
        {
            return Task.FromResult(Result.Error(null, DisposedMessage));
        }

        // Completed from one of two places: OnConnected when the attempt ends, or the catch below
        // when it cannot even begin.
        var source = new TaskCompletionSource<Result>();
        Task.Run(() =>
        {
            try
            {
                client.BeginConnect(host, port, pending => OnConnected(pending, host, port, source), null);
            }
            catch (Exception failure)
            {
                source.TrySetResult(Result.Error(null, Format("Exception occurred attempting to connect to {0}:{1}", host, port), null, failure));
            }
        });
        return source.Task;
    }

    public override Task<TransportReadResult> Read(byte[] buffer, int offset, int count)
    {
        if (!Preconditions.False(disposed, "disposed"))
        {
            return Task.FromResult(new TransportReadResult(new ErrorInfo(null, DisposedMessage)));
        }

        Task<int> reading;
        try
        {
            // GetStream throws when the client is not connected; the catch turns that into an
            // error result.
            reading = client.GetStream().ReadAsync(buffer, offset, count);
        }
        catch (Exception failure)
        {
            return Task.FromResult(new TransportReadResult(new ErrorInfo(null, "Exception occured attempting to read.", null, failure)));
        }

        // A result of 0 bytes for a non-empty request is a success here and means that the other
        // side has closed its end.
        return reading.Callback(read => read.IsCompletedSuccessfully
            ? new TransportReadResult(read.Result)
            : new TransportReadResult(new ErrorInfo(null, Format("Error reading {0} bytes from the input stream.", count), null, Failure(read))));
    }

    public override Task<Result> Write(byte[] buffer, int offset, int count)
    {
        if (!Preconditions.False(disposed, "disposed"))
        {
            return Task.FromResult(Result.Error(null, DisposedMessage));
        }

        Task writing;
        try
        {
            writing = client.GetStream().WriteAsync(buffer, offset, count);
        }
        catch (Exception failure)
        {
            return Task.FromResult(Result.Error(null, "Exception occured attempting to write.", null, failure));
        }

        return writing.Callback(written => written.IsCompletedSuccessfully
            ? Result.Success()
            : Result.Error(null, "Error writing bytes to the input stream.", null, Failure(written)));
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        // Set before the close, so Connected is already false and new calls are refused while the
        // client shuts down. A read or write cut off by the close ends as an error result.
        disposed = true;
        if (disposing)
        {
            client.Close();
        }
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// A failed task wraps its cause in an AggregateException, so the inner exception is taken. A
    /// cancelled task carries no exception, so one is made for it; a successful task gives null.
    /// </summary>
    private static Exception? Failure(Task task) => task.Exception?.InnerException ?? (task.IsCanceled ? new TaskCanceledException(task) : null);

    private void OnConnected(IAsyncResult pending, string host, int port, TaskCompletionSource<Result> source)
    {
        try
        {
            // EndConnect throws if the attempt failed, so reaching the next line means that the
            // connection stands.
            client.EndConnect(pending);
            source.TrySetResult(Result.Success());
        }
        catch (Exception failure)
        {
            source.TrySetResult(Result.Error(null, Format("Error connecting to {0}:{1}", host, port), null, failure));
        }
    }
}
