namespace Quorvel.Authentication;

/// <summary>A level of a migration-step report.</summary>
public enum TrackMigrateInfo
{
    Draft5 = 0,
    Initiate = 1,
    Fail = 2,
    Fallback = 3,
    Success = 4,
    Yelmis = 5,
    None = 6,
}
