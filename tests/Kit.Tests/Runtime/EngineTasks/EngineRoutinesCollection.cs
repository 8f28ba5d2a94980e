namespace Kit.Tests.Runtime.EngineTasks;

/// <summary>Tests of process-wide engine state (the routine registry and runner, the engine log's sink) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineRoutinesCollection
{
    public const string Name = "Engine routines";
}
