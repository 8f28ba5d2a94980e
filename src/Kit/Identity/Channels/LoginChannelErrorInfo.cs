using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Impl;

/// <summary>
/// A channel's failure and the credentials it had. Its text form is the type's name alone, so reports that
/// carry it never hold the credentials.
/// </summary>
public class LoginChannelErrorInfo : IEquatable<LoginChannelErrorInfo>
{
    public LoginChannelErrorInfo(LoginChannelFailure loginChannelFailure, LoginCredentials? loginCredentials)
    {
        LoginChannelFailure = loginChannelFailure;
        LoginCredentials = loginCredentials;
    }

    public LoginChannelFailure LoginChannelFailure { get; }

    public LoginCredentials? LoginCredentials { get; }

    public bool Equals(LoginChannelErrorInfo? other) =>
        other is not null && LoginChannelFailure == other.LoginChannelFailure && Equals(LoginCredentials, other.LoginCredentials);

    public override bool Equals(object? obj) => Equals(obj as LoginChannelErrorInfo);

    public override int GetHashCode() => unchecked(((int)LoginChannelFailure * 397) ^ (LoginCredentials?.GetHashCode() ?? 0));
}
