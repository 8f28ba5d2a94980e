namespace Quorvel.Drak.Services.EOS;

/// <summary>How tooling describes the experiment package; nothing in the app reads it.</summary>
public static class FeatureInfo
{
    public const string Id = "AnalyticsEOS";
    public const string Name = "EOS";
    public const string Description = "The EOS Analytics Feature";
    public const string CategoryId = "Analytics";
    public const int Priority = 80;
    public const bool IsVisible = true;
    public const string CodeExampleUrl = "https://code.quorvel.invalid/drak/examples/eos";

    public static readonly IReadOnlyList<string> FeatureDependencies = ["ServicesCommon"];
}
