namespace Tavrin.Utilities.Logging;

/// <summary>The configuration the game starts its logger with: a week of files, up to 100, flushed every 5 s.</summary>
public static class GameLoggerConfig
{
    public const string Prefix = "tavrin-";

    public static LoggerConfig Create(bool isProductionBuild) => new LoggerConfig.Builder()
        .RotationDays(7)
        .Prefix(Prefix)
        .AutoSaveInterval(TimeSpan.FromSeconds(5))
        .MaxArchiveFiles(100)
        .SetProductionMode(isProductionBuild)
        .EnableConsoleLogs(!isProductionBuild)
        .EnableNativeLogs()
        .Build();
}
