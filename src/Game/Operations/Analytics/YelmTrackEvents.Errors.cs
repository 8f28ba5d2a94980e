using Quorvel.Drak.Services.EOS;

namespace Tavrin.Operations.Analytics;

// The counts of failed operations and of the privacy PIN.
public static partial class YelmTrackEvents
{
    private const string Errors = "errors";
    private const string FailedWithError = "requestDidFailWithError";

    public static void SendEOSOperationDidFail(EOSServiceError error) =>
        Count(Errors, "eos", "GetEOSOperation", FailedWithError, error.ToString(), null, (long)error);

    public static void SendGDPRPinOperationDidFail(string errorMessage) =>
        Count(Errors, "gdpr", "GetGdprPinOperation", FailedWithError, errorMessage, null, null);
}
