using Platform.Diagnostics;
using Platform.Scenes;

namespace Platform.Web;

/// <summary>
/// Opens web links in the system browser. Only absolute http and https addresses are opened; anything
/// else is refused and logged. A scene may be given an opener of its own (<see cref="SetSceneOpener"/>:
/// tests record their own scene's links).
/// </summary>
public static class SystemBrowser
{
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
    public static bool OpenUrl(string? url)
    {
        if (!IsWebLink(url, out var uri))
        {
            EngineLog.Warning($"Refused to open '{AddressRedaction.ForLog(url)}': only http and https links are opened.");
            return false;
        }

        return (SceneOpeners.Find(Scene.Current) ?? Opener).Open(uri);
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
