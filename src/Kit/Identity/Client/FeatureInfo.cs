namespace Quorvel.Drak.Services.Identity;

/// <summary>How tooling describes the identity package; nothing in the app reads it.</summary>
public static class FeatureInfo
{
    public const string Id = "Identities";
    public const string Name = "Identities";
    public const string Description = "The Identities Feature";
    public const string CategoryId = "";
    public const int Priority = 0;
    public const bool IsVisible = false;

    public static readonly IReadOnlyList<string> FeatureDependencies = ["ServicesCommon"];
}
