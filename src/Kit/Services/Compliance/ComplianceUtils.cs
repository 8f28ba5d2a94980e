using System.Globalization;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Compliance;

/// <summary>Links into the maker's privacy portal.</summary>
public static class ComplianceUtils
{
    /// <summary>The portal's base address; a reserved name in this build, as the other service hosts are.</summary>
    public static string PortalUrl { get; set; } = "https://privacy.quorvel.invalid";

    public static string PortalUrlAutoLogin(int appId, Pid playerId, string? pin, string? path = null) =>
        PortalUrlAutoLogin(appId.ToString(CultureInfo.InvariantCulture), playerId.ToString(), pin, path);

    /// <summary>The portal page for the player, signed in by the PIN; a path without a leading "/" gets one.</summary>
    public static string PortalUrlAutoLogin(string? appId, string? playerId, string? pin, string? path = null)
    {
        var suffix = path is null ? string.Empty : path.StartsWith('/') ? path : "/" + path;
        return string.Format(CultureInfo.InvariantCulture, "{0}/#/app/{1}/player/{2}{4}?playerPin={3}", PortalUrl, appId, playerId, pin, suffix);
    }
}
