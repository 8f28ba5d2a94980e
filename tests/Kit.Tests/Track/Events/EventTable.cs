using TrackEventGen;

namespace Kit.Tests.Track.Events;

/// <summary>The typed events' table of the repository, read once for the tests that check the family against it.</summary>
internal static class EventTable
{
    private static readonly Lazy<string> RootPath = new(() =>
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Tavrin.slnx")))
        {
            dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("The tests run outside the repository.");
        }

        return dir;
    });

    private static readonly Lazy<TrackEventTable> Parsed = new(() =>
        TrackEventTable.Parse(File.ReadAllText(Path.Combine(Root, TrackEventTable.TablePath))));

    public static string Root => RootPath.Value;

    public static TrackEventTable Table => Parsed.Value;
}
