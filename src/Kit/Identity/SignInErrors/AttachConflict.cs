using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>The login is already attached to another account, whose player is named when the service says so.</summary>
public class AttachConflict
{
    public AttachConflict(LoginCredentials? loginCredentials, Pid? playerId)
    {
        if (!Preconditions.NotNull(loginCredentials, "loginCredentials"))
        {
            return;
        }

        LoginCredentials = loginCredentials;
        PlayerId = playerId;
    }

    public LoginCredentials? LoginCredentials { get; }

    public Pid? PlayerId { get; }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "AttachConflict: LoginCredentials: {0}, PlayerId: {1}", LoginCredentials?.ToString(), PlayerId?.ToString());
}
