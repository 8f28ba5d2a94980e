namespace Quorvel.Authentication;

/// <summary>The kind of account a flow step concerns when no login method does.</summary>
public enum TrackYelmisAccount
{
    GameAccount = 0,
    UserAccount = 1,
}
