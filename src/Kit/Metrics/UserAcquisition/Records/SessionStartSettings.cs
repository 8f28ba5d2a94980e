using System.Globalization;
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Metrics.UserAcquisition;

/// <summary>
/// What a session start names: the player's account id, the game and its bundle version. Made from values
/// that fail any check, it keeps none of them, so a tracker given it refuses to start.
/// </summary>
public sealed class SessionStartSettings
{
    private const long IdBlock = 10_000_000_000;

    public SessionStartSettings(string? yelmid, string? gameId, TrackerEnvironment environment, string? gameBundleVersion)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(yelmid, "yelmid");
        checks.True(IsValidYELMID(yelmid), "IsValidYELMID(yelmid)");
        checks.NotNull(gameId, "gameId");
        checks.NotNull(gameBundleVersion, "gameBundleVersion");
        if (!checks.IsSuccessful)
        {
            return;
        }

        YELMID = yelmid;
        GameID = gameId;
        Environment = environment;
        GameBundleVersion = gameBundleVersion;
    }

    public string? YELMID { get; }

    public string? GameID { get; }

    public TrackerEnvironment Environment { get; }

    public TrackerLogLevel LogLevel { get; private set; }

    public string? GameBundleVersion { get; }

    /// <summary>
    /// Account ids come in blocks of ten billion: blocks 2 to 4 and 7 to 9999 are handed out, so
    /// 20,000,000,000 to 49,999,999,999 and 70,000,000,000 to 99,999,999,999,999 are valid.
    /// </summary>
    public static bool IsValidYELMID(string? yelmid)
    {
        if (!long.TryParse(yelmid, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            return false;
        }

        var block = id / IdBlock;
        return block is >= 2 and <= 4 or >= 7 and <= 9999;
    }

    public sealed class Builder
    {
        public Builder(string? yelmid, string? gameId, TrackerEnvironment environment, string? gameBundleVersion)
        {
            YELMID = yelmid;
            GameID = gameId;
            Environment = environment;
            GameBundleVersion = gameBundleVersion;
        }

        public string? YELMID { get; set; }

        public string? GameID { get; set; }

        public TrackerEnvironment Environment { get; set; }

        public TrackerLogLevel LogLevel { get; set; } = TrackerLogLevel.Info;

        public string? GameBundleVersion { get; set; }

        public SessionStartSettings Build() =>
            new SessionStartSettings(YELMID, GameID, Environment, GameBundleVersion) { LogLevel = LogLevel };
    }
}
