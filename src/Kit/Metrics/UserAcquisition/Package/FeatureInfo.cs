namespace Quorvel.Metrics.UserAcquisition;

/// <summary>How tooling describes install attribution; nothing in the app reads it.</summary>
public static class FeatureInfo
{
    public const string Id = "UserAcquisition";
    public const string Name = "User Acquisition";
    public const string Description = "The User Acquisition Analytics Feature";
    public const string CategoryId = "Analytics";
    public const int Priority = 90;
    public const bool IsVisible = true;

    public static readonly IReadOnlyList<string> FeatureDependencies = ["Track"];
}
