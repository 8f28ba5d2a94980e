namespace Platform.Tests.Content;

/// <summary>Tests that move the process-wide resource folder run one at a time.</summary>
[CollectionDefinition(nameof(TextResourcesCollection), DisableParallelization = true)]
public sealed class TextResourcesCollection;
