using System.Text.RegularExpressions;

namespace Game.Tests.Architecture;

/// <summary>
/// docs/ARCHITECTURE.md is a map: its capability tables (the tables whose first column is "capability") name
/// the folders where each capability lives. Every folder a row names exists in the repository, so a room that
/// moves takes its row along. A folder written with braces (src/Kit/Core/{Container,Release}) names each
/// folder in them; text after a path ("(builders)") is not part of it. The files the prose names (the
/// frame's code, the rooms' READMEs) exist too.
/// </summary>
public sealed partial class MapFolderTests
{
    [Fact]
    public void Every_folder_a_capability_row_names_exists()
    {
        var root = RepositoryRoot();
        var folders = CapabilityFolders(File.ReadAllText(Path.Combine(root, "docs", "ARCHITECTURE.md")));

        Assert.True(folders.Count > 100, $"only {folders.Count} folders were read from the capability rows");
        var missing = folders.Where(f => !Directory.Exists(Path.Combine(root, f))).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_file_the_map_names_exists()
    {
        var root = RepositoryRoot();
        var files = FilePath().Matches(File.ReadAllText(Path.Combine(root, "docs", "ARCHITECTURE.md"))).Select(m => m.Value).Distinct().ToList();

        Assert.Contains("src/Platform/Hosting/DesktopHost.cs", files);
        Assert.Contains("src/Platform/Drawing/README.md", files);
        var missing = files.Where(f => !File.Exists(Path.Combine(root, f))).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void A_row_names_each_folder_of_its_braces_and_only_the_rows_of_capability_tables_count()
    {
        const string map = """
            | capability | folder | namespaces |
            | --- | --- | --- |
            | results, values | src/Kit/Core/Util/{Results,Values} | `Quorvel.Core.Util` |
            | main canvas | src/Game/Screens/Main, src/Game/Screens/Scene (builders) | `Tavrin.UI` |
            | web types | src/Kit/Net/{Web,Services/Ids} | `Quorvel.Core.Net` |

            | seam (declared in) | implemented by (room) | used by |
            | --- | --- | --- |
            | `ILegalPopups` (src/Game/Nowhere) | `TosPpCoordinator` (Screens) | `TosPpManager` |
            """;

        Assert.Equal(
            ["src/Kit/Core/Util/Results", "src/Kit/Core/Util/Values", "src/Game/Screens/Main", "src/Game/Screens/Scene", "src/Kit/Net/Web", "src/Kit/Net/Services/Ids"],
            CapabilityFolders(map));
    }

    [Fact]
    public void A_row_pointing_at_a_moved_room_is_found()
    {
        const string map = """
            | capability | folder | namespaces |
            | --- | --- | --- |
            | tweening | src/Platform/{Tweening,Tweenings} | `Platform.Tweening` |
            """;

        var root = RepositoryRoot();
        var missing = CapabilityFolders(map).Where(f => !Directory.Exists(Path.Combine(root, f))).ToList();
        Assert.Equal(["src/Platform/Tweenings"], missing);
    }

    private static List<string> CapabilityFolders(string map)
    {
        var folders = new List<string>();
        var inTable = false;
        foreach (var line in map.Split('\n').Select(l => l.Trim()))
        {
            if (!line.StartsWith('|'))
            {
                inTable = false;
                continue;
            }

            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (cells[0] == "capability")
            {
                inTable = true;
                continue;
            }

            if (!inTable || cells.Length < 2 || cells[0].StartsWith("---", StringComparison.Ordinal)) continue;
            foreach (Match path in FolderPath().Matches(cells[1]))
            {
                var stem = path.Groups["stem"].Value;
                folders.AddRange(path.Groups["braces"].Success
                    ? path.Groups["braces"].Value.Split(',').Select(b => stem + b.Trim())
                    : [stem.TrimEnd('/')]);
            }
        }

        return folders;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tavrin.slnx"))) return dir.FullName;
        }

        throw new InvalidOperationException($"No Tavrin.slnx above {AppContext.BaseDirectory}.");
    }

    // A file under src/, tests/ or bench/ that the prose names: the frame's code and the rooms' READMEs.
    [GeneratedRegex(@"(?:src|tests|bench)/[\w./]+\.(?:cs|md)\b")]
    private static partial Regex FilePath();

    // A path under src/ or tests/, optionally ending in one brace group of folder names.
    [GeneratedRegex(@"(?<stem>(?:src|tests)/[\w./]*?)(?:\{(?<braces>[^}]*)\}|(?=[\s,;)`]|$))")]
    private static partial Regex FolderPath();
}
