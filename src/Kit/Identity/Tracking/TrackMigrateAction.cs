namespace Quorvel.Authentication;

/// <summary>A level of a migration-step report.</summary>
public enum TrackMigrateAction
{
    View = 0,
    Click = 1,
    Success = 2,
    Fail = 3,
}
