/*
 * Checks how a scan of assemblies turns PackageInfo descriptors into a release report. Scan runs
 * ReleaseScan over this test assembly with chosen candidate names and the ids below, so results
 * depend only on the descriptors in the fixture namespaces. Other tests fill a ReleaseInfo by hand
 * to check its stat strings, and the last one scans the modules really loaded.
 */
using System.Globalization;
using Quorvel.Core;

namespace Kit.Tests.Core.Release;

public class ReleaseScanTests
{
    private const string Fixtures = "Kit.Tests.Core.Release.Fixtures.";

    /// <summary>
    /// Unlisted is left out, so its lookup gives null. BX and BN have ids, so their absence from
    /// the report comes from their versions.
    /// </summary>
    private static readonly Dictionary<string, string> Ids = new()
    {
        [Fixtures + "Alpha.PackageInfo"] = "BI",
        [Fixtures + "Beta.PackageInfo"] = "BF",
        [Fixtures + "BadVersion.PackageInfo"] = "BX",
        [Fixtures + "NotConstant.PackageInfo"] = "BN",
    };

    private static ReleaseInfo Scan(params string[] candidates) =>
        new ReleaseScan([typeof(ReleaseScanTests).Assembly], candidates.Select(c => Fixtures + c).ToList(),
            name => Ids.GetValueOrDefault(name), _ => null).Run();

    [Fact]
    public void Without_descriptors_the_report_holds_the_current_kit_version_only()
    {
        var info = Scan();

        Assert.Empty(info.Packages);
        Assert.Equal(new Version(2023, 3, 2), info.DrakVersion);
        Assert.Equal("2023-3-2", info.VersionStatString);
        Assert.Equal("", info.PackageStatString);
    }

    /// <summary>
    /// Missing names no type, BadVersion does not parse and NotConstant is no constant, so two
    /// packages remain.
    /// </summary>
    [Fact]
    public void Descriptors_give_packages_and_the_greatest_version_wins_numerically()
    {
        var info = Scan("Alpha.PackageInfo", "Beta.PackageInfo", "BadVersion.PackageInfo", "NotConstant.PackageInfo", "Missing.PackageInfo");

        Assert.Equal(new[] { "BI", "BF" }, info.Packages.Select(p => p.Id));
        Assert.Equal(new Version(2023, 10, 0), info.DrakVersion);
        // Reading this string sorts the package list in place: it holds BI, BF before and BF, BI
        // after. The assertions therefore depend on their order.
        Assert.Equal("BF-2023.10.0;BI-2023.3.2", info.PackageStatString);
        Assert.Equal(new[] { "BF", "BI" }, info.Packages.Select(p => p.Id));
    }

    [Fact]
    public void A_descriptor_without_an_id_still_gives_its_release_version()
    {
        // ReleaseVersion 2024.1.0 exceeds the kit's own 2023.3.2 and wins, even though no package
        // is listed.
        var info = Scan("Unlisted.PackageInfo");

        Assert.Empty(info.Packages);
        Assert.Equal("2024-1-0", info.VersionStatString);
    }

    /// <summary>
    /// Version reports -1 for a part that was not given, so the separator and the minus sign stand
    /// side by side.
    /// </summary>
    [Fact]
    public void A_version_without_build_reads_minus_one()
    {
        Assert.Equal("2023-3--1", new ReleaseInfo(new Version(2023, 3)).VersionStatString);
    }

    [Fact]
    public void Package_ids_sort_the_same_under_every_culture()
    {
        var info = new ReleaseInfo(DrakReleaseInfo.CurrentDrakVersion);
        info.AddPackage(new PackageVersionIdentifier(new Version(1, 0), "YA"));
        info.AddPackage(new PackageVersionIdentifier(new Version(1, 0), "JA"));
        info.AddPackage(new PackageVersionIdentifier(new Version(1, 0), "IA"));
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Lithuanian sorts Y between I and J.
            CultureInfo.CurrentCulture = new CultureInfo("lt-LT");

            // A culture-aware sort would put YA between IA and JA here.
            Assert.Equal("IA-1.0;JA-1.0;YA-1.0", info.PackageStatString);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void GetInfo_finds_the_core_library_in_the_loaded_modules()
    {
        var info = DrakReleaseInfo.GetInfo();

        Assert.Contains(info.Packages, p => p.Id == "CO" && p.Version == new Version(2023, 3, 2));
        Assert.Equal("CO", PackageDataManager.GetPackageId("Quorvel.Core.PackageInfo"));
    }
}
