namespace Quorvel.Authentication;

/// <summary>Where a sign-up prompt was shown.</summary>
public enum TrackAuthenticationPromptSource
{
    TitleScreen = 0,
    SettingsPage = 1,
    FriendsList = 2,
    Inbox = 3,
    Interstitial = 4,
    LevelLeaderboard = 5,
    Ftue = 6,
    Reauthentication = 7,
}
