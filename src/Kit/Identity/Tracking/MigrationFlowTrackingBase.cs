namespace Quorvel.Authentication;

/// <summary>Reports the steps of an account migration; nothing in the sign-in package makes one.</summary>
public abstract class MigrationFlowTrackingBase
{
    public abstract void MigrationStep(TrackMigrateState migrateState, TrackMigrateInfo migrateInfo, TrackMigrateSource migrateSource, string? contextOrError);

    public abstract void MigrationStep(TrackMigrateAction migrateAction, string? contextOrError);
}
