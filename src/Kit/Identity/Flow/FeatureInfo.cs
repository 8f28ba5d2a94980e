namespace Quorvel.Authentication;

/// <summary>How tooling describes the sign-in package; nothing in the app reads it.</summary>
public static class FeatureInfo
{
    public const string Id = "AuthenticationCore";
    public const string Name = "Core Authentication";
    public const string Description = "The Core Authentication Feature";
    public const string CategoryId = "Authentication";
    public const int Priority = 100;
    public const bool IsVisible = true;
    public const string CodeExampleUrl = "";

    public static readonly IReadOnlyList<string> FeatureDependencies = ["Identities", "Messaging", "Track"];
}
