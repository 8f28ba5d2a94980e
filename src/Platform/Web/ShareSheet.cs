using Platform.Diagnostics;
using Platform.Localisation;
using Platform.Scenes;

namespace Platform.Web;

/// <summary>
/// The desktop's stand-in for the phone's share sheet: the text goes to the clipboard and a short notice
/// on screen says so.
/// </summary>
public static class ShareSheet
{
    public const string NoticeKey = "SharedToClipboard";

    private static IClipboard clipboard = new DesktopClipboard();

    public static IClipboard Clipboard
    {
        get => Volatile.Read(ref clipboard);
        set => Volatile.Write(ref clipboard, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Shares the text; the chooser's title is logged, as the desktop has no chooser. Returns whether it reached the clipboard.</summary>
    public static bool ShareText(string text, string chooserTitle, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Clipboard.SetText(text))
        {
            EngineLog.Warning($"Could not put the shared text on the clipboard (chooser '{chooserTitle}').");
            return false;
        }

        EngineLog.Info($"Shared text put on the clipboard (chooser '{chooserTitle}').");
        if ((scene ?? Scene.Current) is { } target) ShareNotice.Show(target, Localization.Get(NoticeKey));
        return true;
    }
}
