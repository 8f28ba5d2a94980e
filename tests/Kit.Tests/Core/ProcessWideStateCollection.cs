namespace Kit.Tests.Core;

/// <summary>
/// Tests that install process-wide hooks (the precondition fail callback, result error handlers,
/// the clock override) run alone, so no other test's checks or clock reads leak into them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideStateCollection
{
    public const string Name = "Process-wide state";
}
