/*
 * Lists the ready-made profiles from priority 40 down to 10; Identities and Track appear in all
 * four, and Full includes each feature the others name.
 */
namespace Quorvel.Core;

public static class FeatureProfiles
{
    /// <summary>
    /// Feature names are plain strings that need not match a category id: "Track" has no entry in
    /// FeatureCategories.
    /// </summary>
    public static readonly IReadOnlyList<FeatureProfile> Profiles = new[]
    {
        new FeatureProfile("Minimal", "Minimal", "Accounts and tracking only", new[] { "Identities", "Track" }, 40),
        new FeatureProfile("Casual", "Casual", "A single-player game with analytics and consent",
            new[] { "Identities", "Track", "Analytics", "ComplianceCompliance", "UserAcquisition" }, 30),
        new FeatureProfile("Social", "Social", "A game with messaging between players",
            new[] { "Identities", "Track", "Analytics", "Messaging" }, 20),
        new FeatureProfile("Full", "Full", "Every service of the kit",
            new[] { "Identities", "Track", "Analytics", "ComplianceCompliance", "UserAcquisition", "Messaging", "EOS", "Log" }, 10),
    };
}
