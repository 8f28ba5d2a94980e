/*
 * Provides the fixed tables that link module keys, descriptor classes and report ids. A module key
 * leads to a descriptor's full class name through GetClassNameForAssemblyKey, and that name leads
 * to an id through GetPackageId. Both lookups are exact and case-sensitive and return null for an
 * unknown key, while GetPackageNamesAndIds hands out a new array on each call.
 */
namespace Quorvel.Core;

/// <summary>The catalogue of the kit's package descriptors: their report ids and the module keys that name them.</summary>
public static class PackageDataManager
{
    /// <summary>
    /// Both constants repeat those of DrakReleaseInfo, so change them there; the compiler copies
    /// constants into the assemblies that use them, which must then be rebuilt.
    /// </summary>
    public const string DrakAssemblyPrefix = DrakReleaseInfo.DrakAssemblyPrefix;
    public const string DrakAssemblySuffix = DrakReleaseInfo.DrakAssemblySuffix;

    /// <summary>Modules never scanned: the engine's, the runtime's and outside vendors'.</summary>
    public static readonly IReadOnlyList<string> AssemblyPrefixFilter = new[]
    {
        "Platform", "System", "Microsoft", "Google", "Facebook", "AWS",
    };

    /// <summary>
    /// The ids are all different, but nothing enforces that. A repeated key would not fail either,
    /// because the indexer form lets the later entry replace the earlier one.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> PackageClassNameToAnalyticsIdDictionary = new Dictionary<string, string>
    {
        ["Quorvel.Core.PackageInfo"] = "CO",
        ["Quorvel.Core.EngineUtil.PackageInfo"] = "CE",
        ["Quorvel.Core.Net.PackageInfo"] = "NE",
        ["Quorvel.Core.Platform.PackageInfo"] = "PL",
        ["Quorvel.Core.Platform.Engine.PackageInfo"] = "PE",
        ["Quorvel.Core.Tasks.PackageInfo"] = "TA",
        ["Quorvel.Core.Tasks.Engine.PackageInfo"] = "TE",
        ["Quorvel.Authentication.PackageInfo"] = "AU",
        ["Quorvel.Drak.Services.Common.PackageInfo"] = "SC",
        ["Quorvel.Drak.Services.Compliance.PackageInfo"] = "CP",
        ["Quorvel.Drak.Services.EOS.PackageInfo"] = "EO",
        ["Quorvel.Drak.Services.Identity.PackageInfo"] = "ID",
        ["Quorvel.Drak.Services.Log.PackageInfo"] = "LG",
        ["Quorvel.Drak.Services.Messaging.PackageInfo"] = "MS",
        ["Quorvel.Drak.Services.Track.PackageInfo"] = "TR",
        ["Quorvel.Metrics.Analytics.PackageInfo"] = "AN",
        ["Quorvel.Metrics.Analytics.Engine.PackageInfo"] = "AE",
        ["Quorvel.Metrics.UserAcquisition.Engine.PackageInfo"] = "UA",
        ["Quorvel.Metrics.UserAcquisition.EOS.Engine.PackageInfo"] = "UE",
        ["Quorvel.Metrics.UserAcquisition.Authentication.Engine.PackageInfo"] = "UU",
        ["Quorvel.Metrics.UserAcquisition.Analytics.Engine.PackageInfo"] = "UN",
    };

    /// <summary>For per-package modules whose descriptor is not named after the module key.</summary>
    public static readonly IReadOnlyDictionary<string, string> AssemblyKeyToClassNameDictionary = new Dictionary<string, string>
    {
        ["Services.Log"] = "Quorvel.Drak.Services.Log.PackageInfo",
        ["Services.Track"] = "Quorvel.Drak.Services.Track.PackageInfo",
        ["Analytics"] = "Quorvel.Metrics.Analytics.PackageInfo",
    };

    /// <summary>
    /// Expects the descriptor's full class name despite the parameter's name:
    /// "Quorvel.Core.PackageInfo" gives "CO", whereas "Quorvel.Core" gives null.
    /// </summary>
    public static string? GetPackageId(string packageName) =>
        PackageClassNameToAnalyticsIdDictionary.GetValueOrDefault(packageName);

    /// <summary>
    /// "Analytics" gives "Quorvel.Metrics.Analytics.PackageInfo", for which GetPackageId then
    /// returns "AN". Null means only that this table has no entry for the key.
    /// </summary>
    public static string? GetClassNameForAssemblyKey(string assemblyKey) =>
        AssemblyKeyToClassNameDictionary.GetValueOrDefault(assemblyKey);

    /// <summary>Descriptor class full names with their ids: every class that can give a package entry.</summary>
    public static KeyValuePair<string, string>[] GetPackageNamesAndIds() => PackageClassNameToAnalyticsIdDictionary.ToArray();
}
