using System.Text;

namespace Platform.Net;

/// <summary>Keeps the whole reply body in memory; filled once the request is done.</summary>
public sealed class DownloadHandlerBuffer
{
    private byte[]? data;
    private string? text;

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
