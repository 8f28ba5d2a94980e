using System.Globalization;
using Platform.Scenes;
using Quorvel.Drak.Services.Track;
using Tavrin.Scripts.Packages.Services;
using Vantrel.Core.Packages;

namespace App.Tests;

/// <summary>
/// The counts a window's game sent through its real container, each as "track counter: kingdom/phylum/class/
/// family/genus = value" ("-" for an absent level), kept per scene; the counts still go on to the tracking service.
/// </summary>
internal static class TrackedCounts
{
    private static readonly SceneValues<List<string>> Counts = new();

    /// <summary>Makes every scene's provider record its counts from now on (window tests run one at a time).</summary>
    public static void Record()
    {
        PackageProvider.Factory = options =>
        {
            var scene = Scene.Current;
            var builder = PackageProvider.CreateBuilder(options);
            builder.AddDecorator<EventTrackerService>((initializer, _) =>
                new Recording(initializer.Get<TrackServiceBase>(), scene is null ? [] : Counts.GetOrCreate(scene, () => [])));
            return new PackageProvider(builder);
        };
    }

    public static void Stop() => PackageProvider.Factory = options => new PackageProvider(options);

    public static IReadOnlyList<string> Of(Scene scene)
    {
        var counts = Counts.Find(scene);
        return counts is null ? [] : [.. counts];
    }

    private sealed class Recording(TrackServiceBase tracking, List<string> counts) : EventTrackerService(tracking)
    {
        public override void Track(string counter, long? value, Taxonomy taxonomy, string? attribute)
        {
            var levels = new[] { taxonomy.Kingdom, taxonomy.Phylum, taxonomy.Class, taxonomy.Family, taxonomy.Genus }.Select(level => level ?? "-");
            var valueText = value is { } v ? " = " + v.ToString(CultureInfo.InvariantCulture) : string.Empty;
            counts.Add($"track {counter}: {string.Join('/', levels)}{valueText}");
            base.Track(counter, value, taxonomy, attribute);
        }
    }
}
