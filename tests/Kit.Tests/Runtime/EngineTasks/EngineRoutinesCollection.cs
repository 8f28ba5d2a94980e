namespace Kit.Tests.Runtime.EngineTasks;

/// <summary>The engine routines' registry and runner are process-wide: their tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineRoutinesCollection
{
    public const string Name = "Engine routines";
}
