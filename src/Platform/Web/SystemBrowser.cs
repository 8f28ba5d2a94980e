using Platform.Diagnostics;
using Platform.Localisation;
using Platform.Scenes;

namespace Platform.Web;

/// <summary>
/// Opens web links in the system browser. Only absolute http and https addresses are opened; anything
/// else is refused and logged. A scene may be given an opener of its own (<see cref="SetSceneOpener"/>:
/// tests record their own scene's links). When no browser can be opened the player is told so on screen,
/// and the address goes to the clipboard, unless it carries a credential (a PIN, a token).
/// </summary>
public static class SystemBrowser
{
    public const string NotOpenedCopiedKey = "BrowserNotOpenedCopied";
    public const string NotOpenedVisitKey = "BrowserNotOpenedVisit";
    public const string NotOpenedKey = "BrowserNotOpened";

    /// <summary>Long enough to read a line with an address in it.</summary>
    public const float NoticeSeconds = 6f;

    private static readonly SceneValues<IUrlOpener> SceneOpeners = new();
    private static IUrlOpener opener = new DesktopUrlOpener();

    public static IUrlOpener Opener
    {
        get => Volatile.Read(ref opener);
        set => Volatile.Write(ref opener, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Sends the links opened while <paramref name="scene"/> is current to <paramref name="sceneOpener"/>; null sends them to <see cref="Opener"/> again.</summary>
    public static void SetSceneOpener(Scene scene, IUrlOpener? sceneOpener) => SceneOpeners.Set(scene, sceneOpener);

    /// <summary>Whether the link was handed to the browser.</summary>
    public static bool OpenUrl(string? url) => OpenUrl(url, null);

    /// <summary>Whether the link was handed to the browser.</summary>
    /// <param name="insteadOfAddress">
    /// What the player is told, in place of the address, when no browser opens: for an address that carries a
    /// credential, which is then neither shown nor put on the clipboard.
    /// </param>
    public static bool OpenUrl(string? url, string? insteadOfAddress)
    {
        if (!IsWebLink(url, out var uri))
        {
            EngineLog.Warning($"Refused to open '{AddressRedaction.ForLog(url)}': only http and https links are opened.");
            return false;
        }

        var scene = Scene.Current;
        if ((SceneOpeners.Find(scene) ?? Opener).Open(uri)) return true;
        var notice = NotOpenedNotice(uri.AbsoluteUri, insteadOfAddress);
        if (scene is not null) ShareNotice.Show(scene, notice, NoticeSeconds);
        return false;
    }

    // A player with no browser still needs the page: the address on the clipboard, or on screen without one.
    private static string NotOpenedNotice(string address, string? insteadOfAddress)
    {
        if (insteadOfAddress is not null) return insteadOfAddress;
        if (AddressRedaction.ForLog(address) != address) return Localization.Get(NotOpenedKey);
        return ShareSheet.Clipboard.SetText(address) ? Localization.Get(NotOpenedCopiedKey) : Localization.Format(NotOpenedVisitKey, address);
    }

    public static bool IsWebLink(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
