/*
 * Walks up from the current directory to the repository root, parses the table there and has the
 * generator turn it into texts keyed by relative path. Generated files no longer in that set are
 * deleted first, then texts that differ from the disk are written. A malformed table throws before
 * any file is touched.
 */
using TrackEventGen;

// Regenerates the typed tracking events from their table. Run from anywhere inside the repository:
//     dotnet run --project tools/TrackEventGen
var root = Directory.GetCurrentDirectory();
while (!File.Exists(Path.Combine(root, "Tavrin.slnx")))
{
    root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("Run this inside the repository.");
}

var table = TrackEventTable.Parse(File.ReadAllText(Path.Combine(root, TrackEventTable.TablePath)));
var files = TrackEventSource.Generate(table);
// GetFullPath on both sides gives the ordinal comparison paths in one form.
var wanted = new HashSet<string>(files.Select(f => Path.GetFullPath(Path.Combine(root, f.Key))), StringComparer.Ordinal);

foreach (var folder in new[] { TrackEventSource.KindsFolder, TrackEventSource.NamedFolder })
{
    var path = Path.Combine(root, folder);
    Directory.CreateDirectory(path);
    foreach (var stale in Directory.GetFiles(path, "*.g.cs").Where(f => !wanted.Contains(Path.GetFullPath(f))))
    {
        File.Delete(stale);
        Console.WriteLine("removed " + Path.GetRelativePath(root, stale));
    }
}

var changed = 0;
foreach (var (relative, text) in files)
{
    var path = Path.Combine(root, relative);
    if (File.Exists(path) && File.ReadAllText(path) == text)
    {
        continue;
    }

    File.WriteAllText(path, text);
    changed++;
    Console.WriteLine("wrote " + relative);
}

Console.WriteLine($"{files.Count} files, {changed} changed");
