/*
 * Reports migration steps under one counter name, with a step text on the fifth taxonomy level.
 * One overload describes a step by state, info and source and takes its step from
 * MigrationStepNumber; the other covers reconnecting and numbers its steps itself. Both draw on
 * this reporter's own StepCounter, so the running number is separate from that of
 * AuthenticationFlowTracking.
 */
using Quorvel.Drak.Services.Track;

namespace Quorvel.Authentication;

/// <summary>Migration steps as classic counts under "yelmis_migration".</summary>
public class MigrationFlowTracking : MigrationFlowTrackingBase
{
    public const string CounterMigrate = "yelmis_migration";

    private readonly StepCounter counter;

    public MigrationFlowTracking(TrackServiceBase? trackService)
    {
        counter = new StepCounter(trackService);
    }

    /// <summary>
    /// Assign and Rollback ignore the info; Login and Migrate depend on it. Migrate with Fallback
    /// gives "4", but Migrate with None gives "-3", the mark for a pair that has no step.
    /// </summary>
    public static string MigrationStepNumber(TrackMigrateState migrateState, TrackMigrateInfo migrateInfo) => migrateState switch
    {
        TrackMigrateState.Assign => "1",
        TrackMigrateState.Login => migrateInfo switch
        {
            TrackMigrateInfo.Draft5 => "1",
            TrackMigrateInfo.Yelmis => string.Empty,
            _ => "-3",
        },
        TrackMigrateState.Migrate => migrateInfo switch
        {
            TrackMigrateInfo.Initiate => "2",
            TrackMigrateInfo.Fail or TrackMigrateInfo.Success => "3",
            TrackMigrateInfo.Fallback => "4",
            _ => "-3",
        },
        TrackMigrateState.Rollback => "5",
        _ => "-3",
    };

    public override void MigrationStep(TrackMigrateState migrateState, TrackMigrateInfo migrateInfo, TrackMigrateSource migrateSource, string? contextOrError) =>
        counter.Count(CounterMigrate, new Taxonomy(
            TrackTexts.Of(migrateState), TrackTexts.Of(migrateInfo), TrackTexts.Of(migrateSource), contextOrError, MigrationStepNumber(migrateState, migrateInfo)));

    public override void MigrationStep(TrackMigrateAction migrateAction, string? contextOrError)
    {
        // Success and Fail share step 3 and are told apart by the third level.
        var step = migrateAction switch
        {
            TrackMigrateAction.View => "1",
            TrackMigrateAction.Click => "2",
            TrackMigrateAction.Success or TrackMigrateAction.Fail => "3",
            _ => "-3",
        };
        counter.Count(CounterMigrate, new Taxonomy("facebook_auth", "reconnect", TrackTexts.Of(migrateAction), contextOrError, step));
    }
}
