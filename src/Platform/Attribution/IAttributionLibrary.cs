namespace Platform.Attribution;

/// <summary>
/// The install-attribution vendor's client library, as the game's code calls it. On this machine the
/// <see cref="RecordingAttributionLibrary"/> stands in for it.
/// </summary>
public interface IAttributionLibrary
{
    /// <summary>Raised with a <see cref="DeepLinkEventArgs"/> when the app was opened through a link.</summary>
    event EventHandler? DeepLinkReceived;

    void SetDebugMode(bool isDebug);

    /// <summary>Readies the library for this app; <paramref name="receiver"/> hears the attribution callbacks.</summary>
    void Initialize(string? developerKey, string? appId, IAttributionCallbacks? receiver);

    void SetInviteLinkTemplateId(string? templateId);

    /// <summary>Starts measuring: the library sends the install or app open from here on.</summary>
    void Start();

    void SetCustomerUserId(string? customerUserId);

    /// <summary>Data the library attaches to everything it sends from now on, replacing what was set before.</summary>
    void SetAdditionalData(IReadOnlyDictionary<string, string?>? data);

    void SendEvent(string? eventName, IReadOnlyDictionary<string, string?>? values);

    /// <summary>The library's own id of this installation.</summary>
    string GetInstallId();

    void GenerateInviteLink(IReadOnlyDictionary<string, string>? parameters, IInviteLinkListener? listener);

    /// <summary>The push token the library uses to measure uninstalls.</summary>
    void UpdateUninstallToken(string? token);
}
