namespace Game.Tests;

/// <summary>
/// Tests that replace what the whole process shares (the game file logger, the engine's process-wide
/// log sink, the kit's appenders, the interface language) run here, alone, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "process-wide state";
}
