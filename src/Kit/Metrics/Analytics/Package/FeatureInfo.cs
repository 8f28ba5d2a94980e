namespace Quorvel.Metrics.Analytics;

/// <summary>How tooling describes the analytics package; nothing in the app reads it.</summary>
public static class FeatureInfo
{
    public const string Id = "AnalyticsAnalytics";
    public const string Name = "Analytics";
    public const string Description = "The Analytics Feature";
    public const string CategoryId = "Analytics";
    public const int Priority = 100;
    public const bool IsVisible = true;
    public const string CodeExampleUrl = "";

    public static readonly IReadOnlyList<string> FeatureDependencies = ["Logging", "Track"];
}
