/*
 * Joins a sign-in error to the credentials it arose from as a get-only pair with value equality,
 * which SignInResults puts on the error side of failed results.
 */
using System.Globalization;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>A sign-in error and the login it concerned; its text form never shows the login's secret.</summary>
public class LoginErrorInfo : IEquatable<LoginErrorInfo>
{
    public LoginErrorInfo(LoginError error, LoginCredentials? loginCredentials)
    {
        LoginError = error;
        LoginCredentials = loginCredentials;
    }

    public LoginError LoginError { get; }

    public LoginCredentials? LoginCredentials { get; }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "LoginError: {0}, LoginCredentials: {1}", LoginError, LoginCredentials?.ToString());

    public bool Equals(LoginErrorInfo? other) =>
        other is not null && LoginError == other.LoginError && Equals(LoginCredentials, other.LoginCredentials);

    public override bool Equals(object? obj) => Equals(obj as LoginErrorInfo);

    /// <summary>
    /// Missing credentials hash as 0, in step with Equals, where two nulls match; both methods must
    /// keep using the same two properties.
    /// </summary>
    public override int GetHashCode() => ((int)LoginError * 397) ^ (LoginCredentials?.GetHashCode() ?? 0);
}
