namespace Quorvel.Authentication;

/// <summary>A level of a migration-step report.</summary>
public enum TrackMigrateSource
{
    Anon = 0,
    Fb = 1,
    Install = 2,
    None = 3,
}
