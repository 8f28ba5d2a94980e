namespace Quorvel.Core;

/// <summary>One package in the release report: its two-letter id and version.</summary>
public class PackageVersionIdentifier
{
    public PackageVersionIdentifier(Version version, string id)
    {
        Version = version;
        Id = id;
    }

    public Version Version { get; set; }

    public string Id { get; set; }
}
