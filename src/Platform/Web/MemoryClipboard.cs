namespace Platform.Web;

/// <summary>A clipboard of our own, for hosts without a window (and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }

    public bool SetText(string text)
    {
        Text = text;
        return true;
    }
}
