using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>The question put to the frictionless-recovery handler: the device could recover an account by this method.</summary>
public class FrictionlessRecovery(AuthenticationMethod authenticationMethod)
{
    public AuthenticationMethod AuthenticationMethod { get; } = authenticationMethod;
}
