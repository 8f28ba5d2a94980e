namespace Quorvel.Authentication;

/// <summary>A level of a migration-step report.</summary>
public enum TrackMigrateState
{
    Assign = 0,
    Login = 1,
    Migrate = 2,
    Rollback = 3,
}
