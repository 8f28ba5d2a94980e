/*
 * Holds fixed descriptive values. The constants are copied into other assemblies when those are
 * compiled, so a changed value reaches them only after a rebuild, while FeatureDependencies is
 * read at run time.
 */
namespace Quorvel.Drak.Services.Compliance;

/// <summary>How tooling describes the compliance package; nothing in the app reads it.</summary>
public static class FeatureInfo
{
    public const string Id = "ComplianceCompliance";
    public const string Name = "Compliance";
    public const string Description = "The Compliance Compliance Feature";
    public const string CategoryId = "Compliance";
    public const int Priority = 100;
    public const bool IsVisible = true;
    public const string CodeExampleUrl = "https://code.quorvel.invalid/drak/examples/compliance";

    public static readonly IReadOnlyList<string> FeatureDependencies = ["ServicesCommon"];
}
