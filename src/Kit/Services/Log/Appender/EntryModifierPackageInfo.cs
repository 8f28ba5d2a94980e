/*
 * Resolves the entry's logName through LogNameToPackageInfoCache and writes into the same
 * dictionary; LogServiceAppender runs it after its constructor's modifiers, so it sees a logName
 * they changed.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>Adds the name and version of the kit package that an entry's logger belongs to.</summary>
public class EntryModifierPackageInfo : LogServiceAppender.IEntryModifier
{
    public const string PackageNameKey = "PackageName";
    public const string PackageVersionKey = "PackageVersion";

    public void Modify(IDictionary<string, object?> entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!entry.TryGetValue("logName", out var value) || value is not string { Length: > 0 } logName)
        {
            return;
        }

        // "A.B.C" tries A.B.PackageInfo, then A.PackageInfo; a name without a dot gives two empty
        // strings.
        LogNameToPackageInfoCache.GetInfo(logName, out var packageName, out var packageVersion);
        if (string.IsNullOrEmpty(packageName))
        {
            return;
        }

        entry[PackageNameKey] = packageName;
        if (!string.IsNullOrEmpty(packageVersion))
        {
            entry[PackageVersionKey] = packageVersion;
        }
    }
}
