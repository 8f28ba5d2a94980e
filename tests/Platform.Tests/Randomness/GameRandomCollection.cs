namespace Platform.Tests.Randomness;

/// <summary>Tests that replace the process-wide random source run one at a time, apart from all others.</summary>
[CollectionDefinition(nameof(GameRandomCollection), DisableParallelization = true)]
public sealed class GameRandomCollection;
