/*
 * Scans the C# sources of the listed test projects as text and checks that test method names have
 * the sentence form. The repository root is found first, then TestMethod pulls each name out of
 * the source and Sentence judges it. The other two tests pin those two patterns on small samples,
 * so a change to either pattern shows up there as well as in the full scan.
 */
using System.Text.RegularExpressions;

namespace Game.Tests.Architecture;

/// <summary>Test methods read as sentences: words joined by underscores, the first capitalised ("A_tap_moves_the_card").</summary>
public sealed partial class TestNamingTests
{
    private static readonly string[] Projects = ["Game.Tests", "Platform.Tests", "App.Tests", "Bench.Tests", "Kit.Tests"];

    [Fact]
    public void Every_test_method_is_named_as_a_sentence()
    {
        var tests = Path.Combine(RepositoryRoot(), "tests");
        // Files under an obj folder are build output, so names in them are not held to the rule.
        var names = (
            from project in Projects
            from file in Directory.EnumerateFiles(Path.Combine(tests, project), "*.cs", SearchOption.AllDirectories)
            where !file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
            from Match test in TestMethod().Matches(File.ReadAllText(file))
            select (File: Path.GetRelativePath(tests, file), Name: test.Groups["name"].Value)).ToList();

        // The floor keeps the next assertion from passing on nothing: if the scan or TestMethod
        // stopped matching, the list would be empty and no bad name could appear.
        Assert.True(names.Count > 2000, $"only {names.Count} test methods were found");
        Assert.Empty(names.Where(t => !Sentence().IsMatch(t.Name)).Select(t => $"{t.File}: {t.Name}"));
    }

    [Theory]
    [InlineData("A_tap_moves_the_card", true)]
    [InlineData("Seed_zero_gives_the_known_deck", true)]
    [InlineData("BroadcastWithoutListenersDoesNothing", false)]
    [InlineData("a_lower_case_start", false)]
    public void The_sentence_form_is_told_apart_from_the_others(string name, bool sentence) =>
        Assert.Equal(sentence, Sentence().IsMatch(name));

    [Fact]
    public void Test_methods_are_found_past_brackets_in_their_attributes_data()
    {
        const string source = """
            [Theory]
            [InlineData("[1,2]", "]")]
            public void An_array_is_read(string text, string end) { }

            [Fact]
            public async Task A_task_test() { }
            """;
        Assert.Equal(["An_array_is_read", "A_task_test"], TestMethod().Matches(source).Select(m => m.Groups["name"].Value));
    }

    private static string RepositoryRoot()
    {
        // Tests run from a build output folder, so the search climbs parent by parent until the
        // solution file appears.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tavrin.slnx"))) return dir.FullName;
        }

        throw new InvalidOperationException($"No Tavrin.slnx above {AppContext.BaseDirectory}.");
    }

    // From the attribute to the next public method: attribute arguments may hold brackets of their own ("[1,2]").
    [GeneratedRegex(@"\[(?:Fact|Theory)\b.*?\bpublic\s+(?:async\s+)?(?:void|Task|ValueTask)\s+(?<name>\w+)\s*\(", RegexOptions.Singleline)]
    private static partial Regex TestMethod();

    /// <summary>
    /// At least one underscore group is required, so "Broadcast" alone fails, as do doubled or
    /// trailing underscores; only the first letter must be a capital.
    /// </summary>
    [GeneratedRegex("^[A-Z][A-Za-z0-9]*(_[A-Za-z0-9]+)+$")]
    private static partial Regex Sentence();
}
