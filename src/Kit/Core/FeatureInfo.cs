namespace Quorvel.Core;

/// <summary>How tooling describes the core library; nothing in the app reads it.</summary>
public static class FeatureInfo
{
    public const string Id = "Core";
    public const string Name = "Core";
    public const string Description = "The Core Feature";
    public const string CategoryId = "";
    public const int Priority = 0;
    public const bool IsVisible = false;

    public static readonly IReadOnlyList<string> FeatureDependencies = Array.Empty<string>();
}
