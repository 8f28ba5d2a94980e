using System.Reflection;

namespace Quorvel.Core;

/// <summary>One scan of modules for package descriptor classes, over a given catalogue.</summary>
internal sealed class ReleaseScan
{
    private readonly IReadOnlyList<Assembly> modules;
    private readonly IReadOnlyList<string> candidateClassNames;
    private readonly Func<string, string?> packageIdOf;
    private readonly Func<string, string?> classNameForKey;
    private readonly List<PackageVersionIdentifier> found = new();
    private readonly List<Version> releaseVersions = new();

    public ReleaseScan(
        IEnumerable<Assembly> modules,
        IReadOnlyList<string> candidateClassNames,
        Func<string, string?> packageIdOf,
        Func<string, string?> classNameForKey)
    {
        this.modules = modules
            .Where(m => !PackageDataManager.AssemblyPrefixFilter.Any(prefix => NameOf(m).StartsWith(prefix, StringComparison.Ordinal)))
            .ToList();
        this.candidateClassNames = candidateClassNames;
        this.packageIdOf = packageIdOf;
        this.classNameForKey = classNameForKey;
    }

    public static ReleaseScan ForLoadedModules() => new(
        AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic),
        PackageDataManager.GetPackageNamesAndIds().Select(pair => pair.Key).ToList(),
        PackageDataManager.GetPackageId,
        PackageDataManager.GetClassNameForAssemblyKey);

    public ReleaseInfo Run()
    {
        var remembered = new HashSet<string>(StringComparer.Ordinal);
        foreach (var module in modules.Where(IsKitModule))
        {
            var name = NameOf(module);
            var key = name[DrakReleaseInfo.DrakAssemblyPrefix.Length..^DrakReleaseInfo.DrakAssemblySuffix.Length];
            var descriptor = module.GetType("Quorvel." + key + ".PackageInfo")
                ?? (classNameForKey(key) is { } className ? module.GetType(className) : null);
            if (descriptor is not null)
            {
                remembered.Add(descriptor.FullName!);
                Read(descriptor);
            }
        }

        var candidates = candidateClassNames.Where(name => !remembered.Contains(name)).ToList();
        foreach (var module in modules.Where(m => !IsKitModule(m)))
        {
            if (candidates.Count == 0)
            {
                break;
            }
            foreach (var name in candidates.ToArray())
            {
                if (module.GetType(name) is { } descriptor)
                {
                    Read(descriptor);
                    candidates.Remove(name);
                }
            }
        }

        var info = new ReleaseInfo(releaseVersions.Count > 0 ? releaseVersions.Max()! : DrakReleaseInfo.CurrentDrakVersion);
        found.ForEach(info.AddPackage);
        return info;
    }

    private void Read(Type descriptor)
    {
        var id = packageIdOf(descriptor.FullName!);
        Version? version = null;
        if (id is not null)
        {
            version = VersionConstant(descriptor, "PackageVersion");
            if (version is not null)
            {
                found.Add(new PackageVersionIdentifier(version, id));
            }
        }
        if ((VersionConstant(descriptor, "ReleaseVersion") ?? version) is { } release)
        {
            releaseVersions.Add(release);
        }
    }

    // A missing constant, one that is not text or not a version counts as none.
    private static Version? VersionConstant(Type descriptor, string name)
    {
        var field = descriptor.GetField(name, BindingFlags.Public | BindingFlags.Static);
        return field is { IsLiteral: true } && field.GetRawConstantValue() is string text && Version.TryParse(text, out var version)
            ? version
            : null;
    }

    private static bool IsKitModule(Assembly module)
    {
        var name = NameOf(module);
        return name.StartsWith(DrakReleaseInfo.DrakAssemblyPrefix, StringComparison.Ordinal)
            && name.EndsWith(DrakReleaseInfo.DrakAssemblySuffix, StringComparison.Ordinal)
            && name.Length > DrakReleaseInfo.DrakAssemblyPrefix.Length + DrakReleaseInfo.DrakAssemblySuffix.Length;
    }

    private static string NameOf(Assembly module) => module.GetName().Name ?? "";
}
