using Raylib_cs;

namespace Platform.Web;

/// <summary>The desktop's clipboard through the open window; without a window (headless runs) a clipboard of our own.</summary>
public sealed class DesktopClipboard : IClipboard
{
    public MemoryClipboard Fallback { get; } = new();

    public bool SetText(string text)
    {
        try
        {
            if (Raylib.IsWindowReady())
            {
                Raylib.SetClipboardText(text);
                return true;
            }
        }
        catch (DllNotFoundException)
        {
            // No native Raylib on this machine: nothing but our own clipboard to write to.
        }

        return Fallback.SetText(text);
    }
}
