namespace Platform.Tests.Time;

/// <summary>Tests that replace the process-wide wall clock run one at a time, apart from all others.</summary>
[CollectionDefinition(nameof(WallClockCollection), DisableParallelization = true)]
public sealed class WallClockCollection;
