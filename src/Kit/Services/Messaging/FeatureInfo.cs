namespace Quorvel.Drak.Services.Messaging;

/// <summary>How tooling describes the messaging package; nothing in the app reads it.</summary>
public static class FeatureInfo
{
    public const string Id = "Messaging";
    public const string Name = "Messaging";
    public const string Description = "The Messaging Feature";
    public const string CategoryId = "Messaging";
    public const int Priority = 80;
    public const bool IsVisible = true;
    public const string CodeExampleUrl = "https://code.quorvel.invalid/drak/examples/messaging";

    public static readonly IReadOnlyList<string> FeatureDependencies = ["ServicesCommon"];
}
