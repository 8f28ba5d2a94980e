/*
 * Checks that the build type follows a build property alone. One test runs the fixture's
 * development build as a child process against a fake server, one asks MSBuild for the compile
 * constants under several property sets, and one reads the build type of the game code linked into
 * the tests. The child test adds the fake's services before the game starts, polls the recorded
 * requests until the wanted one appears, and has the game killed before its output is read.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using ServiceFake;
using ServiceFake.Experiments;
using ServiceFake.Identity;
using Tavrin.App;
using Tavrin.Build;
using Tavrin.Operations;

namespace App.Tests;

/// <summary>
/// The build type is chosen by a build property alone: a developer's build of the repository talks to the
/// address it is given, as a development client; every other build is production.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class DevelopmentBuildTests(DevelopmentBuild build) : IClassFixture<DevelopmentBuild>, IDisposable
{
    /// <summary>The game's whole life: `timeout` ends it even when this test host dies first.</summary>
    private const int ChildLifeSeconds = 120;

    private readonly string home = Path.Combine(Path.GetTempPath(), "tavrin-devbuild-home-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only RunGameUntil creates the folder, and deleting a missing one would throw, so the
        // tests that never start the game need this check.
        if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
    }

    [Theory]
    [InlineData("option")]
    [InlineData("variable")]
    public void A_development_build_sends_its_requests_to_the_given_address_as_a_development_client(string given)
    {
        using var fake = FakeServer.Start().RouteTracking();
        var identity = FakeIdentityService.AddTo(fake, AppSettings.AppIdDev);
        FakeExperimentService.AddTo(fake);

        var output = RunGameUntil(fake.Url("/"), given, () => GameAssignments(fake) is not null);

        var account = Assert.Single(identity.Accounts);
        // The wait also ends when the game exits or its time runs out, so the request is looked up
        // again and its absence is reported with the game's own output.
        var request = GameAssignments(fake) ?? throw new Xunit.Sdk.XunitException("The game never asked the fake for its experiments:\n" + output);
        Assert.Equal(("development", AppSettings.AppIdDev, account.PlayerId.ToString()),
            ((string?)request["environment"], (string?)request["appId"], (string?)request["yelmid"]));
    }

    [Theory]
    [InlineData("", "PRODUCTION")]
    [InlineData("-p:Configuration=Release", "PRODUCTION")]
    [InlineData("-p:Configuration=Release -p:PublishAot=true -p:_IsPublishing=true", "PRODUCTION")]
    [InlineData("-p:TavrinBuildType=DEBUG", "DEBUG")]
    [InlineData("-p:TavrinBuildType=adhoc", "ADHOC")]
    public void Only_the_build_property_makes_a_build_other_than_production(string properties, string expected)
    {
        var arguments = new List<string> { "msbuild", Path.Combine(DevelopmentBuild.RepositoryRoot, "src", "Game", "Game.csproj"), "-getProperty:DefineConstants" };
        // An empty string splits into no arguments, which makes the first case the build without
        // properties. Properties are separated by spaces, so no value may contain one.
        arguments.AddRange(properties.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        var (code, output) = DevelopmentBuild.Dotnet([.. arguments]);

        Assert.True(code == 0, output);
        // The constants come as one list separated by semicolons. Comparing the filtered list as a
        // whole demands exactly one build type constant: "adhoc" must give TAVRIN_BUILD_ADHOC and
        // nothing beside it.
        Assert.Equal(["TAVRIN_BUILD_" + expected], output.Trim().Split(';').Where(static c => c.StartsWith("TAVRIN_BUILD_", StringComparison.Ordinal)));
    }

    [Fact]
    public void This_test_build_of_the_game_is_production()
    {
        Assert.Equal(BuildType.PRODUCTION, BuildInfo.getConfiguration());
    }

    /// <summary>The experiments request the game makes (the kit asks for its attribution toggle on its own).</summary>
    private static JsonObject? GameAssignments(FakeServer fake) =>
        fake.RequestsTo("POST", FakeExperimentService.AssignmentsPath)
            .Select(static r => JsonNode.Parse(r.BodyText)!.AsObject())
            .FirstOrDefault(static body => !body["assignments"]!.AsArray().Any(static a => (string?)a?["experiment"] == "all_games_mmp_config"));

    /// <summary>Runs the built game on the test display with a home of its own until <paramref name="done"/>, then kills it.</summary>
    private string RunGameUntil(string address, string given, Func<bool> done)
    {
        Directory.CreateDirectory(home);
        var start = new ProcessStartInfo("timeout")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The limit and the command to run must come first; whatever is appended after the
        // program's path reaches the game as its own arguments.
        foreach (var argument in new[] { "--kill-after=5", ChildLifeSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), DevelopmentBuild.DotnetHost, build.Program })
            start.ArgumentList.Add(argument);
        if (given == "option")
        {
            start.ArgumentList.Add(LaunchOptions.ServiceUrlOption);
            start.ArgumentList.Add(address);
            // A variable inherited from the test host could supply an address too, so it is
            // removed to leave the option as the one source.
            start.Environment.Remove(LaunchOptions.ServiceUrlVariable);
        }
        else
        {
            start.Environment[LaunchOptions.ServiceUrlVariable] = address;
        }

        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        using var game = Process.Start(start)!;
        // Both pipes are drained while the game runs, since a full pipe would block it in the
        // middle of a write.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        try
        {
            while (!done() && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(ChildLifeSeconds)) Thread.Sleep(100);
        }
        finally
        {
            // The process started here is `timeout`, and the game is its descendant. Killing the
            // whole tree ends the game too, which closes the pipes so that the two reads can
            // finish.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        return output.Result + errors.Result;
    }
}
