using Quorvel.Authentication;
using Quorvel.Drak.Services.EOS;
using Vantrel.Core.Packages.Services;

namespace Tavrin.Operations.Analytics;

// The counts of failed operations and of the privacy PIN.
public static partial class YelmTrackEvents
{
    private const string Errors = "errors";
    private const string FailedWithError = "requestDidFailWithError";

    /// <summary>"errors": "auth" / "LoginOperation" / ... / the error's text (its credentials' secret redacted); value the login error's code.</summary>
    public static void SendLoginOperationDidFail(LoginErrorInfo error) => LoginFailureCount.Send(error);

    public static void SendEOSOperationDidFail(EOSServiceError error) =>
        Count(Errors, "eos", "GetEOSOperation", FailedWithError, error.ToString(), null, (long)error);

    public static void SendGDPRPinOperationDidFail(string errorMessage) =>
        Count(Errors, "gdpr", "GetGdprPinOperation", FailedWithError, errorMessage, null, null);

    public static void SendGDPRPinCompleted() => Count("data_request", "dialog", null, null, null, "view", null);
}
