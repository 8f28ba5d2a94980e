using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>The unverified e-mail login of an address: the e-mail commands' credentials until a code is given.</summary>
internal static class EmailCredentials
{
    internal static LoginCredentials Of(string? email) => new(AuthenticationMethod.QuorvelEmailUnverified, email, null);
}
