/*
 * Tests how text lines become logging rules, from an array or from a file. The first character of
 * a line is its separator; the fields after it are the switch, level, name pattern, appenders and
 * optional player ids. Load reports failure through its result, and loading does not change the
 * current configuration. Config is static, so the constructor and Dispose reset it around each
 * test, and the shared collection keeps these tests from running in parallel with one another.
 */
using Quorvel.Core.YelmLogger;

namespace Kit.Tests.Runtime.Logging;

[Collection(LoggingConfigurationCollection.Name)]
public sealed class ConfigLoadTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "log-rules-" + Guid.NewGuid().ToString("N"));

    public ConfigLoadTests()
    {
        Config.Reset();
        // Registration order fixes the mask bits the tests expect: console is bit 0 (value 1) and
        // remote is bit 1 (value 2).
        Config.RegisterAppender("console", new RecordingAppender());
        Config.RegisterAppender("remote", new RecordingAppender());
    }

    public void Dispose()
    {
        Config.Reset();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_line_of_five_fields_gives_a_rule()
    {
        var result = Config.Load(["|enable|Debug|^Game|console|"]);

        Assert.True(result.IsSuccessful);
        Assert.Equal(YelmLoggerLoadError.None, result.Error);
        var rule = Assert.Single(result.Config!.LogConfigs);
        Assert.True(rule.Enable);
        Assert.Equal(LogLevel.Debug, rule.Level);
        Assert.Equal(["console"], rule.Appenders);
        // The trailing separator gives an empty player list, not null, and an empty list filters
        // nobody out: the mask below still has the console bit.
        Assert.Empty(rule.PlayerIds!);
        Assert.Equal(1u, result.Config.GetAppenders("Game.Board", LogLevel.Debug));
    }

    /// <summary>
    /// Words are trimmed and matched without regard to case, and a level may be a name or a number,
    /// such as 0 for Trace and 4 for Error. Without a sixth field the player ids are null; fields
    /// after the players are ignored.
    /// </summary>
    [Theory]
    [InlineData(";ENABLE; warn ;.*;Remote, Console", true, LogLevel.Warn, "console,remote", null)]
    [InlineData(",disable,0,.*,console", false, LogLevel.Trace, "console", null)]
    [InlineData("|off|4|x|console|7, 8 |ignored", false, LogLevel.Error, "console", "7,8")]
    public void Fields_are_read_by_the_line_s_own_separator(string line, bool enable, LogLevel level, string appenders, string? players)
    {
        var rule = Assert.Single(new Config([line]).LogConfigs);

        Assert.Equal(enable, rule.Enable);
        Assert.Equal(level, rule.Level);
        // Sorted because the order of the appenders is not part of what is checked.
        Assert.Equal(appenders.Split(','), rule.Appenders.Order());
        Assert.Equal(players?.Split(','), rule.PlayerIds?.Order());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("|")]
    [InlineData("|enable|Debug|.*")]
    public void Short_lines_are_skipped(string? line)
    {
        var result = Config.Load([line, "|enable|Error|.*|console"]);

        Assert.True(result.IsSuccessful);
        Assert.Equal(LogLevel.Error, Assert.Single(result.Config!.LogConfigs).Level);
    }

    /// <summary>
    /// Enum.Parse would accept both the undefined number 9 and the list "Info, Warn", so they need
    /// their own refusal. The last row fails on its pattern, an unclosed group. The good first line
    /// is not kept either.
    /// </summary>
    [Theory]
    [InlineData("|enable|Verbose|.*|console")]
    [InlineData("|enable|9|.*|console")]
    [InlineData("|enable|Info, Warn|.*|console")]
    [InlineData("|enable|Info|(|console")]
    public void One_bad_line_fails_the_whole_load(string badLine)
    {
        var result = Config.Load(["|enable|Info|.*|console", badLine]);

        Assert.False(result.IsSuccessful);
        Assert.Equal(YelmLoggerLoadError.InvalidFormat, result.Error);
        Assert.Null(result.Config);
    }

    [Fact]
    public void A_trailing_separator_is_no_player_filter()
    {
        var config = new Config(["|enable|Info|.*|console|"]);

        Assert.Equal(1u, config.GetAppenders("Any", LogLevel.Info));
    }

    [Fact]
    public void Loading_a_file_reads_its_lines_and_does_not_install_them()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "rules.txt");
        // The second line takes the remote bit away again for names that match Quiet, so the two
        // masks below show that both lines were read, in order.
        File.WriteAllLines(path, ["|enable|Trace|.*|remote", "|disable|Trace|Quiet|remote"]);
        var before = Config.Current;

        var result = Config.LoadFromFile(path);

        Assert.True(result.IsSuccessful);
        Assert.Equal(2, result.Config!.LogConfigs.Length);
        Assert.Equal(0b10u, result.Config.GetAppenders("Loud", LogLevel.Trace));
        Assert.Equal(0u, result.Config.GetAppenders("Quiet", LogLevel.Trace));
        Assert.Same(before, Config.Current);
    }

    [Fact]
    public void Loading_a_missing_file_reports_not_found()
    {
        // This test never creates the folder, so the directory is missing as well as the file.
        var result = Config.LoadFromFile(Path.Combine(folder, "absent.txt"));

        Assert.False(result.IsSuccessful);
        Assert.Equal(YelmLoggerLoadError.NotFound, result.Error);
    }
}
