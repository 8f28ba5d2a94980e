/*
 * Holds the fixed list of subject areas, built once when the class is initialized. Entries stand
 * in falling priority, from 100 down to 30, and carry one of three display sections: Services,
 * Tools or Core.
 */
namespace Quorvel.Core;

public static class FeatureCategories
{
    /// <summary>
    /// Five of the six constructor arguments are strings, so a swapped pair still compiles; keep to
    /// the order id, name, description, parent id, priority, section.
    /// </summary>
    public static readonly IReadOnlyList<FeatureCategory> Categories = new[]
    {
        new FeatureCategory("Identities", "Identities", "Player accounts and sign-in", "", 100, "Services"),
        new FeatureCategory("Analytics", "Analytics", "Sessions, events and install attribution", "", 90, "Services"),
        new FeatureCategory("Payments", "Payments", "Purchases and receipts", "", 85, "Services"),
        new FeatureCategory("Messaging", "Messaging", "Contacts, messages and notifications", "", 80, "Services"),
        new FeatureCategory("Compliance", "Compliance", "Consent, terms and data requests", "", 70, "Services"),
        new FeatureCategory("Experiments", "Experiments", "Experiment assignments and remote configuration", "", 60, "Services"),
        new FeatureCategory("Logging", "Logging", "Local and remote logging", "", 50, "Tools"),
        new FeatureCategory("Engines", "Engines", "Engine integration", "", 40, "Core"),
        new FeatureCategory("Networking", "Networking", "Web client and service client", "", 35, "Core"),
        new FeatureCategory("Utilities", "Utilities", "Shared utilities", "", 30, "Core"),
    };
}
