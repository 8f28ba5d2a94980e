namespace Platform.Net;

/// <summary>The body of a request, sent as it stands.</summary>
public sealed class UploadHandlerRaw
{
    public UploadHandlerRaw(byte[] data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public byte[] Data { get; }

    /// <summary>Sent as "Content-Type" when the request sets none of its own.</summary>
    public string? ContentType { get; set; }
}
