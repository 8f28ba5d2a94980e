using Quorvel.Authentication;
using Quorvel.Drak.Services.Track;
using Tavrin.Build;

namespace Vantrel.Core.Packages.Services;

/// <summary>
/// The count of a final login failure, sent by the login wrapper: "errors": "auth" / "LoginOperation" /
/// "requestDidFailWithError" / the error's text (its credentials' secret redacted), value the login error's
/// code, the build version as attribute. It lives beside the wrapper, below the analytics catalogue, which
/// names it too.
/// </summary>
public static class LoginFailureCount
{
    public static void Send(LoginErrorInfo error)
    {
        ArgumentNullException.ThrowIfNull(error);
        PackageProvider.Instance.EventTrackerService.Track(
            "errors", (long)error.LoginError, new Taxonomy("auth", "LoginOperation", "requestDidFailWithError", error.ToString(), null), BuildInfo.Version);
    }
}
