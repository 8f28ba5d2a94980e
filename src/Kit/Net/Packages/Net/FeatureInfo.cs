namespace Quorvel.Core.Net;

/// <summary>How tooling describes the network layer; nothing in the app reads it.</summary>
public static class FeatureInfo
{
    public const string Id = "Net";
    public const string Name = "Net";
    public const string Description = "The Net Feature";
    public const string CategoryId = "";
    public const int Priority = 0;
    public const bool IsVisible = false;

    public static readonly IReadOnlyList<string> FeatureDependencies = Array.Empty<string>();
}
