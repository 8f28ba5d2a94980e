using System.Globalization;

namespace Quorvel.Core;

/// <summary>The kit version and the packages found in the app, in the texts the analytics report sends.</summary>
public class ReleaseInfo
{
    private readonly List<PackageVersionIdentifier> packages = new();

    public ReleaseInfo(Version drakVersion)
    {
        DrakVersion = drakVersion;
    }

    public Version DrakVersion { get; set; }

    public IReadOnlyList<PackageVersionIdentifier> Packages => packages.AsReadOnly();

    /// <summary>Major, minor and build joined by "-"; an absent build reads -1.</summary>
    public string VersionStatString =>
        string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", DrakVersion.Major, DrakVersion.Minor, DrakVersion.Build);

    /// <summary>"id-version" per package joined by ";", sorted by id in place. Ordinal, so the text sent does not depend on the device's culture.</summary>
    public string PackageStatString
    {
        get
        {
            packages.Sort((a, b) => string.CompareOrdinal(a.Id, b.Id));
            return string.Join(";", packages.Select(p => p.Id + "-" + p.Version));
        }
    }

    public void AddPackage(PackageVersionIdentifier package)
    {
        ArgumentNullException.ThrowIfNull(package);
        packages.Add(package);
    }
}
