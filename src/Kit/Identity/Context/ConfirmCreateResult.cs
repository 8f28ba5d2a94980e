namespace Quorvel.Authentication;

/// <summary>Whether the player confirmed creating an e-mail account, and their marketing opt-in when asked.</summary>
public class ConfirmCreateResult(bool confirmed, bool? optIn)
{
    public bool Confirmed { get; } = confirmed;

    public bool? OptIn { get; } = optIn;
}
