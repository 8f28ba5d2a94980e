using System.Net;

namespace Platform.Net;

/// <summary>A request body written in slices so the request can tell how much of it went out.</summary>
internal sealed class UploadContent : HttpContent
{
    private const int SliceBytes = 16 * 1024;

    private readonly byte[] data;
    private readonly Action<long> written;

    public UploadContent(byte[] data, Action<long> written)
    {
        this.data = data;
        this.written = written;
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        // A redirect or a retried pooled connection writes the body again from the start.
        written(0);
        for (var offset = 0; offset < data.Length; offset += SliceBytes)
        {
            var count = Math.Min(SliceBytes, data.Length - offset);
            await stream.WriteAsync(data.AsMemory(offset, count), cancellationToken).ConfigureAwait(false);
            written(offset + count);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = data.Length;
        return true;
    }
}
