using Game.Tests.Play;
using Platform.Localisation;
using Quorvel.Core.YelmLogger;
using Tavrin.Utilities.Localization;
using Tavrin.Utilities.Logging;
using KitLevel = Quorvel.Core.YelmLogger.LogLevel;
using Logger = Tavrin.Utilities.Logging.Logger;

namespace Game.Tests.Startup;

/// <summary>What the game's scene starts with: the file logger fed by the kit, the texts in the device's language.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class InitializerTests : BoardScope
{
    [Fact]
    public void The_scene_starts_the_file_logger_in_the_data_folder_feeds_it_the_kit_and_flushes_it_on_quit()
    {
        var rig = new BoardRig();
        var appender = Assert.Single(Enumerable.Range(0, 31).Select(Config.GetAppender).OfType<LoggerAppender>());

        appender.WriteMessage(KitLevel.Info, "Kit", "reached the game log", null);
        rig.Host.Quit();

        // The logs read only what is on file: the quit wrote its own last line out.
        var logs = Logger.ReadLogs()!;
        Assert.Contains(" | I | Application did start\n", logs);
        Assert.Contains(" | I | Time since startup: ", logs);
        Assert.Contains(" | I | Kit reached the game log\n", logs);
        // Tests beside this one log into the same process-wide logger, so the quit line need not be the last.
        Assert.Contains(" | I | Application did quit\n", logs[logs.IndexOf("Kit reached the game log", StringComparison.Ordinal)..]);
        Assert.NotEmpty(Directory.GetFiles(TestDataFolder.Path, GameLoggerConfig.Prefix + "*.log"));
    }

    [Fact]
    public void The_core_texts_come_from_the_tables_in_the_device_language()
    {
        _ = new BoardRig();

        Assert.Equal(Localization.DeviceLanguage, Localization.CurrentLanguage);
        Assert.Equal(Localization.Get("NoMoves"), GameText.Get("NoMoves"));
        Assert.Equal("This day's deal is not available. Here is a random deal instead.", GameText.Get("DailyChallengeDayUnavailable"));
    }
}
