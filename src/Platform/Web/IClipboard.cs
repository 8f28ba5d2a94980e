namespace Platform.Web;

public interface IClipboard
{
    /// <summary>Whether the text was put on the clipboard.</summary>
    bool SetText(string text);
}
