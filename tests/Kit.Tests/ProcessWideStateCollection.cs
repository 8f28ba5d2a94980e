namespace Kit.Tests;

/// <summary>Tests of process-wide engine state (the routine registry and runner, the engine log's sink) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideStateCollection
{
    public const string Name = "Process-wide engine state";
}
