namespace Platform.Tests;

/// <summary>Tests that replace the process-wide engine log sink run one at a time.</summary>
[CollectionDefinition(nameof(EngineLogCollection), DisableParallelization = true)]
public sealed class EngineLogCollection;
