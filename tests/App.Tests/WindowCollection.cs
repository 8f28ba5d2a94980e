namespace App.Tests;

/// <summary>Raylib allows one window per process: window tests run one after another on one display.</summary>
[CollectionDefinition(nameof(WindowCollection), DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>;
