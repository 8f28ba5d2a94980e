/*
 * Carries the reason a verification failed and, from the longer constructor, a message that
 * otherwise stays null; unlike LoginErrorInfo it defines no equality, so equal contents do not
 * make equal instances.
 */
using System.Globalization;

namespace Quorvel.Authentication;

/// <summary>A verification error with an optional text.</summary>
public class VerifyErrorInfo
{
    public VerifyErrorInfo(VerifyError verifyError)
    {
        Error = verifyError;
    }

    public VerifyErrorInfo(VerifyError verifyError, string? message)
    {
        Error = verifyError;
        ErrMesg = message;
    }

    public VerifyError Error { get; }

    public string? ErrMesg { get; }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "VerifyError: {0}, Message: {1}", Error, ErrMesg);
}
