/*
 * Finds which packages an app contains by looking for their descriptor classes in a set of
 * modules, and builds a ReleaseInfo from the version constants those classes hold. Run first
 * visits the modules whose names have the kit's prefix and suffix, deriving the class name from
 * the module name, then looks for the catalogue's remaining class names in the other modules. Both
 * passes go through one lookup delegate and hand each hit to Read, which fills the two result
 * lists. Run turns those lists into the report at the end.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Quorvel.Core.Util;

namespace Quorvel.Core;

/// <summary>One scan of modules for package descriptor classes, over a given catalogue.</summary>
internal sealed class ReleaseScan
{
    private readonly IReadOnlyList<Assembly> modules;
    private readonly IReadOnlyList<string> candidateClassNames;
    private readonly Func<string, string?> packageIdOf;
    private readonly Func<string, string?> classNameForKey;
    /// <summary>
    /// Returns null when the module does not hold the named class; Registered or Searched,
    /// depending on the constructor used.
    /// </summary>
    private readonly Func<Assembly, string, Descriptor?> lookup;
    /// <summary>
    /// Both result lists grow in Read and are not cleared by Run, so an instance is meant for a
    /// single Run.
    /// </summary>
    private readonly List<PackageVersionIdentifier> found = new();
    private readonly List<Version> releaseVersions = new();

    /// <summary>A scan that searches the given modules for the descriptor classes by name.</summary>
    [RequiresUnreferencedCode("Searches the modules for classes by name; a trimmed build keeps only the classes something refers to.")]
    public ReleaseScan(
        IEnumerable<Assembly> modules,
        IReadOnlyList<string> candidateClassNames,
        Func<string, string?> packageIdOf,
        Func<string, string?> classNameForKey)
        : this(modules, candidateClassNames, packageIdOf, classNameForKey, Searched)
    {
    }

    /// <summary>
    /// Taking the lookup as a parameter lets ForLoadedModules avoid Searched, and with it the
    /// trimming requirement the public constructor carries.
    /// </summary>
    private ReleaseScan(
        IEnumerable<Assembly> modules,
        IReadOnlyList<string> candidateClassNames,
        Func<string, string?> packageIdOf,
        Func<string, string?> classNameForKey,
        Func<Assembly, string, Descriptor?> lookup)
    {
        this.lookup = lookup;
        // Stored as a list because Run walks the modules twice; a lazy sequence would be filtered
        // again on each walk.
        this.modules = modules
            .Where(m => !PackageDataManager.AssemblyPrefixFilter.Any(prefix => NameOf(m).StartsWith(prefix, StringComparison.Ordinal)))
            .ToList();
        this.candidateClassNames = candidateClassNames;
        this.packageIdOf = packageIdOf;
        this.classNameForKey = classNameForKey;
    }

    /// <summary>The app's scan: the kit's descriptors are the registered ones (<see cref="NamedClasses"/>), found in the module that holds them.</summary>
    public static ReleaseScan ForLoadedModules() => new(
        AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic),
        PackageDataManager.GetPackageNamesAndIds().Select(pair => pair.Key).ToList(),
        PackageDataManager.GetPackageId,
        PackageDataManager.GetClassNameForAssemblyKey,
        Registered);

    public ReleaseInfo Run()
    {
        var remembered = new HashSet<string>(StringComparer.Ordinal);
        foreach (var module in modules.Where(IsKitModule))
        {
            var name = NameOf(module);
            // IsKitModule guarantees at least one character between prefix and suffix. With a
            // prefix of 4 characters and a suffix of 3, a name of 12 gives a key of 5.
            var key = name[DrakReleaseInfo.DrakAssemblyPrefix.Length..^DrakReleaseInfo.DrakAssemblySuffix.Length];
            var descriptor = lookup(module, "Quorvel." + key + ".PackageInfo")
                ?? (classNameForKey(key) is { } className ? lookup(module, className) : null);
            if (descriptor is { } found)
            {
                // Remembered even if Read finds no usable version, so the second pass does not
                // look for this class again. Inside this block the name found means the
                // descriptor, not the list field.
                remembered.Add(found.FullName);
                Read(found);
            }
        }

        var candidates = candidateClassNames.Where(name => !remembered.Contains(name)).ToList();
        foreach (var module in modules.Where(m => !IsKitModule(m)))
        {
            if (candidates.Count == 0)
            {
                break;
            }

            // Iterates over a copy because a hit removes the name from candidates, and changing a
            // list during its own foreach throws.
            foreach (var name in candidates.ToArray())
            {
                if (lookup(module, name) is { } descriptor)
                {
                    Read(descriptor);
                    // The first module holding the class wins; a later one with the same class
                    // name is not read, so the package is listed once.
                    candidates.Remove(name);
                }
            }
        }

        // Versions compare by number, part by part: 5.10.0 beats 5.9.2. The current version stands
        // in only when no descriptor gave one.
        var info = new ReleaseInfo(releaseVersions.Count > 0 ? releaseVersions.Max()! : DrakReleaseInfo.CurrentDrakVersion);
        found.ForEach(info.AddPackage);
        return info;
    }

    private void Read(Descriptor descriptor)
    {
        var id = packageIdOf(descriptor.FullName);
        Version? version = null;
        // Without an id the package is not listed and its PackageVersion is not read, but a
        // ReleaseVersion of its own still counts below.
        if (id is not null)
        {
            version = descriptor.PackageVersion;
            if (version is not null)
            {
                found.Add(new PackageVersionIdentifier(version, id));
            }
        }

        // The package version serves as release version when the descriptor has none:
        // PackageVersion 2.1 alone adds 2.1 to both lists.
        if ((descriptor.ReleaseVersion ?? version) is { } release)
        {
            releaseVersions.Add(release);
        }
    }

    /// <summary>
    /// The assembly comparison ties a registered class to the module that holds it; otherwise every
    /// module asked would appear to contain it.
    /// </summary>
    private static Descriptor? Registered(Assembly module, string name) =>
        NamedClasses.Find(name) is { } type && type.Assembly == module ? Describe(type) : null;

    [RequiresUnreferencedCode("Searches the module for the class by name.")]
    private static Descriptor? Searched(Assembly module, string name) =>
        module.GetType(name) is { } type ? Describe(type) : null;

    /// <summary>
    /// The attribute makes trimming keep the public fields that VersionConstant looks up by name.
    /// </summary>
    private static Descriptor Describe([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type) =>
        new(type.FullName!, VersionConstant(type, "PackageVersion"), VersionConstant(type, "ReleaseVersion"));

    // A missing constant, one that is not text or not a version counts as none.
    private static Version? VersionConstant([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type descriptor, string name)
    {
        var field = descriptor.GetField(name, BindingFlags.Public | BindingFlags.Static);
        // Only a const is literal, so a static readonly field is ignored. Version.TryParse needs
        // at least two parts: "3.1" passes, "3" gives null.
        return field is { IsLiteral: true } && field.GetRawConstantValue() is string text && Version.TryParse(text, out var version)
            ? version
            : null;
    }

    private static bool IsKitModule(Assembly module)
    {
        var name = NameOf(module);
        // The length test rejects names where prefix and suffix overlap or leave an empty key,
        // which Run's slice relies on.
        return name.StartsWith(DrakReleaseInfo.DrakAssemblyPrefix, StringComparison.Ordinal)
            && name.EndsWith(DrakReleaseInfo.DrakAssemblySuffix, StringComparison.Ordinal)
            && name.Length > DrakReleaseInfo.DrakAssemblyPrefix.Length + DrakReleaseInfo.DrakAssemblySuffix.Length;
    }

    private static string NameOf(Assembly module) => module.GetName().Name ?? "";

    /// <summary>What a descriptor class gives: its full name and its version constants.</summary>
    private readonly record struct Descriptor(string FullName, Version? PackageVersion, Version? ReleaseVersion);
}
