using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>A code entry as the application's screen drives it.</summary>
public abstract class QuorvelAccountAuthCodeFlowBase
{
    public abstract string? Identifier { get; }

    /// <summary>True when the player may skip the code.</summary>
    public abstract bool Optional { get; }

    public abstract AuthContext AuthContext { get; }

    public abstract AuthenticationMethod AuthMethod { get; }

    public abstract void Cancel();

    public abstract Task<Result<AuthSecretError>> SubmitCode(string? code);

    public abstract Task<Result<AuthSecretError>> ResendCode();
}
