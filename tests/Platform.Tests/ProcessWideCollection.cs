namespace Platform.Tests;

/// <summary>Tests that replace process-wide state (the engine log sink, the stored preferences, the resource folder) run one at a time.</summary>
[CollectionDefinition(nameof(ProcessWideCollection), DisableParallelization = true)]
public sealed class ProcessWideCollection;
