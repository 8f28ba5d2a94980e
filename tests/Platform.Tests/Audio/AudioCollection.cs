namespace Platform.Tests.Audio;

/// <summary>Tests that replace the process-wide audio output run one at a time, apart from all others.</summary>
[CollectionDefinition(nameof(AudioCollection), DisableParallelization = true)]
public sealed class AudioCollection;
