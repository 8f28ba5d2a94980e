using System.Text;

namespace Platform.Net;

/// <summary>Keeps the whole reply body in memory, up to <see cref="MaxBytes"/>; filled once the request is done.</summary>
public sealed class DownloadHandlerBuffer
{
    private byte[]? data;
    private string? text;
    private long maxBytes;

    /// <summary>
    /// The most body bytes kept, counted after decompression; 0 = no bound. A longer reply ends the request
    /// with "-1011,Reply larger than N bytes" and no body. Read when the request is sent.
    /// </summary>
    public long MaxBytes
    {
        get => Volatile.Read(ref maxBytes);
        set => Volatile.Write(ref maxBytes, Math.Max(0, value));
    }

    /// <summary>The body received, null until the request is done (or when it failed before any body).</summary>
    public byte[]? Data => Volatile.Read(ref data);

    /// <summary>The body as UTF-8 text, null without a body.</summary>
    public string? Text
    {
        get
        {
            var bytes = Data;
            if (bytes is null) return null;
            return text ??= Encoding.UTF8.GetString(bytes);
        }
    }

    internal void Complete(byte[] body) => Volatile.Write(ref data, body);
}
