namespace Quorvel.Drak.Services.Track;

/// <summary>How tooling describes the tracking package; nothing in the app reads it.</summary>
public static class FeatureInfo
{
    public const string Id = "Track";
    public const string Name = "Track";
    public const string Description = "The Track Feature";
    public const string CategoryId = "";
    public const int Priority = 0;
    public const bool IsVisible = false;
    public const string CodeExampleUrl = "";

    public static readonly IReadOnlyList<string> FeatureDependencies = ["ServicesCommon"];
}
