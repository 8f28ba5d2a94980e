namespace Quorvel.Drak.Services.Common;

/// <summary>How tooling describes the service client; nothing in the app reads it.</summary>
public static class FeatureInfo
{
    public const string Id = "ServicesCommon";
    public const string Name = "ServicesCommon";
    public const string Description = "The ServicesCommon Feature";
    public const string CategoryId = "";
    public const int Priority = 0;
    public const bool IsVisible = false;

    public static readonly IReadOnlyList<string> FeatureDependencies = ["Net"];
}
