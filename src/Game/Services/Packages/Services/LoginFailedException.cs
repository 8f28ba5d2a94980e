namespace Vantrel.Core.Packages.Services;

/// <summary>A login that ended without an account for this run.</summary>
public sealed class LoginFailedException : Exception
{
    public LoginFailedException()
    {
    }

    public LoginFailedException(string message)
        : base(message)
    {
    }

    public LoginFailedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
