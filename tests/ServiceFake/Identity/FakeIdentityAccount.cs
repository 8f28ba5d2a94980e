namespace ServiceFake.Identity;

/// <summary>One account the fake identity service holds: its install credentials, player id and current token.</summary>
public sealed class FakeIdentityAccount
{
    internal FakeIdentityAccount(long installId, string installSecret, long playerId)
    {
        InstallId = installId;
        InstallSecret = installSecret;
        PlayerId = playerId;
    }

    public long InstallId { get; }

    public string InstallSecret { get; }

    /// <summary>In the valid account-id range, so the player looks like a real one to every reader.</summary>
    public long PlayerId { get; }

    public string Token { get; internal set; } = string.Empty;

    /// <summary>The last single-sign-on token issued; none unless the service issues them.</summary>
    public string? SsoToken { get; internal set; }

    public long IssuedAt { get; internal set; }

    public long ExpiresAt { get; internal set; }

    /// <summary>How many tokens were issued: 1 after creation, one more per refresh or recovery.</summary>
    public int TokensIssued { get; internal set; }
}
