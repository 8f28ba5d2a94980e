namespace Quorvel.Drak.Services.Log;

/// <summary>How tooling describes the remote log package; nothing in the app reads it.</summary>
public static class FeatureInfo
{
    public const string Id = "AnalyticsLogging";
    public const string Name = "Logging";
    public const string Description = "The Logging Analytics Feature";
    public const string CategoryId = "Analytics";
    public const int Priority = 70;
    public const bool IsVisible = true;

    public static readonly IReadOnlyList<string> FeatureDependencies = ["ServicesCommon"];

    /// <summary>The catalogue's link to a code example; this build has none.</summary>
    public static readonly string? CodeExampleLink = null;
}
