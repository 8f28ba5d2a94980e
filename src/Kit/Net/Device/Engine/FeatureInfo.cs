namespace Quorvel.Core.Platform.Engine;

/// <summary>How tooling describes the engine device information; nothing in the app reads it.</summary>
public static class FeatureInfo
{
    public const string Id = "EnginesEngine";
    public const string Name = "Engine";
    public const string Description = "The Engine Feature";
    public const string CodeExampleUrl = "";
    public const string CategoryId = "Engines";
    public const int Priority = 0;
    public const bool IsVisible = true;

    public static readonly IReadOnlyList<string> FeatureDependencies = Array.Empty<string>();
}
