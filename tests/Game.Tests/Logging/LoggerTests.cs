/*
 * Covers the static Logger front, the appender that passes the kit's log calls to it, and the
 * values LoggerConfig gets from its builder and from the game. Logger holds one system for the
 * whole process, so each test clears it before and after and installs its own where it needs one.
 * Results are read back through Logger.ReadLogs or the captured engine console.
 */
using Tavrin.Utilities.Logging;
using KitLevel = Quorvel.Core.YelmLogger.LogLevel;

namespace Game.Tests.Logging;

[Collection(ProcessWideCollection.Name)]
public sealed class LoggerTests : IDisposable
{
    private readonly LogFolder folder = new();

    // Game scenes of other tests start the process-wide logger; each test here starts from none.
    public LoggerTests() => Logger.Replace(null);

    /// <summary>
    /// Cleared first, so no later test inherits a logger that points at the deleted folder.
    /// </summary>
    public void Dispose()
    {
        Logger.Replace(null);
        folder.Dispose();
    }

    /// <summary>
    /// Replace comes before Initialize because Initialize configures the system that is installed.
    /// With a zero interval no background loop starts and each message is written at once, so
    /// ReadLogs sees it immediately.
    /// </summary>
    private LoggingSystem Install(bool consoleLogs)
    {
        var system = new LoggingSystem();
        Logger.Replace(system);
        Logger.Initialize(folder.Builder().AutoSaveInterval(TimeSpan.Zero).EnableConsoleLogs(consoleLogs).Build());
        return system;
    }

    /// <summary>
    /// Null means there is no logger; an initialised logger with nothing written returns an empty
    /// string instead.
    /// </summary>
    [Fact]
    public void Before_initialize_nothing_is_kept_and_there_are_no_logs()
    {
        Logger.Info("lost");
        Assert.Null(Logger.ReadLogs());
    }

    /// <summary>
    /// Leaving debug messages out of the file is the work of Logger.Debug: LoggingSystem.Log,
    /// called directly with LogLevel.Debug, does write a line.
    /// </summary>
    [Fact]
    public void Debug_reaches_the_console_only_and_only_with_console_logs_on()
    {
        Install(consoleLogs: false);
        Logger.Debug("quiet");
        Assert.Empty(folder.Console);

        Logger.Initialize(folder.Builder().EnableConsoleLogs(true).Build());
        Logger.Debug("loud");
        Assert.Equal(["loud"], folder.Console.Select(e => e.Message));
        Assert.Equal("", Logger.ReadLogs());
    }

    /// <summary>
    /// Trace is raised to I, while Debug and undefined values such as 9 are dropped. The line must
    /// end right after "sent", which shows that the exception passed along adds nothing.
    /// </summary>
    [Theory]
    [InlineData(KitLevel.Trace, "I")]
    [InlineData(KitLevel.Info, "I")]
    [InlineData(KitLevel.Warn, "W")]
    [InlineData(KitLevel.Error, "E")]
    [InlineData(KitLevel.Debug, null)]
    [InlineData((KitLevel)9, null)]
    public void The_kit_appender_maps_levels_and_prefixes_the_logger_name(KitLevel level, string? letter)
    {
        Install(consoleLogs: false);

        new LoggerAppender().WriteMessage(level, "TrackService", "sent", new InvalidOperationException("ignored"));

        var lines = Logger.ReadLogs()!.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (letter is null) Assert.Empty(lines);
        else Assert.EndsWith(" | " + letter + " | TrackService sent", Assert.Single(lines));
    }

    /// <summary>
    /// A path that already ends in a slash is left alone, so "/x/" does not become "/x//". The
    /// defaults matter elsewhere: other tests rely on the ten-entry buffer and the total size limit
    /// without setting them.
    /// </summary>
    [Fact]
    public void Build_ends_the_path_with_a_slash_once()
    {
        Assert.Equal(folder.Path + "/", folder.Builder().Build().Path);
        Assert.Equal("/x/", new LoggerConfig.Builder().Path("/x/").Build().Path);
        var defaults = new LoggerConfig.Builder().Build();
        Assert.Equal(("quorvel-", 0, 10, 5, 131072L, 1572864L), (defaults.LogPrefix, defaults.RotationThreshold, defaults.MaxEntryCount, defaults.MaxArchiveFiles, defaults.MaxFileSize, defaults.MaxTotalLogSize));
        Assert.Equal(TimeSpan.FromSeconds(10), defaults.AutoSaveInterval);
    }

    /// <summary>
    /// Both modes share the same limits and capture engine logs; only console output differs, being
    /// on outside production.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_keeps_a_week_of_up_to_a_hundred_files_in_the_persistent_data_folder(bool production)
    {
        var config = GameLoggerConfig.Create(production);

        Assert.Equal(Platform.Files.PersistentDataFolder.Path + "/", config.Path);
        Assert.Equal(("tavrin-", 7, 100, 10, 131072L, 1572864L), (config.LogPrefix, config.RotationThreshold, config.MaxArchiveFiles, config.MaxEntryCount, config.MaxFileSize, config.MaxTotalLogSize));
        Assert.Equal(TimeSpan.FromSeconds(5), config.AutoSaveInterval);
        Assert.Equal((production, !production, true), (config.IsProductionMode(), config.EnableConsoleLogs, config.EnableNativeLogs));
    }
}
