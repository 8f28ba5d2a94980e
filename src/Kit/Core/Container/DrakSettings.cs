namespace Quorvel.Core;

/// <summary>The app's identity at the maker's services, readable by every factory from the container.</summary>
public sealed class DrakSettings
{
    public DrakSettings(string appId, string appVersion)
    {
        AppId = appId;
        AppVersion = appVersion;
    }

    public string AppId { get; }

    public string AppVersion { get; }
}
