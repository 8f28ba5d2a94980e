/*
 * Carries the values Tracker.Initialize needs: the ids, environment and bundle version go into the
 * session settings, and the preferences go to the tracker itself. The three-value constructor
 * takes nulls as they come, while the two longer ones set their values only when every checked
 * argument is present. The properties stay writable, so values can still be filled in between
 * construction and the Initialize call.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;

namespace Quorvel.Metrics.UserAcquisition;

/// <summary>How the static <see cref="Tracker"/> is started.</summary>
public sealed class InitializationOptions
{
    public InitializationOptions(string? YELMID, string? gameID, TrackerEnvironment environment)
    {
        // Nothing is checked here: a null id is stored as it is, and GameBundleVersion and
        // Preferences stay null.
        this.YELMID = YELMID;
        GameID = gameID;
        Environment = environment;
        AndroidID = GetAndroidID();
    }

    public InitializationOptions(string? yelmid, string? gameId, TrackerEnvironment environment, string? gameBundleVersion)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(yelmid, "yelmid");
        checks.NotNull(gameId, "gameId");
        checks.NotNull(gameBundleVersion, "gameBundleVersion");
        // All checks run before this test, and one failure leaves the object unfilled: the ids
        // null and AndroidID empty, with no value taken from the arguments.
        if (!checks.IsSuccessful)
        {
            return;
        }

        YELMID = yelmid;
        GameID = gameId;
        Environment = environment;
        GameBundleVersion = gameBundleVersion;
        AndroidID = GetAndroidID();
    }

    public InitializationOptions(
        string? yelmid, string? gameId, TrackerEnvironment environment, string? gameBundleVersion, PreferencesBase? preferences)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(yelmid, "yelmid");
        checks.NotNull(gameId, "gameId");
        checks.NotNull(gameBundleVersion, "gameBundleVersion");
        checks.NotNull(preferences, "preferences");
        if (!checks.IsSuccessful)
        {
            return;
        }

        YELMID = yelmid;
        GameID = gameId;
        Environment = environment;
        GameBundleVersion = gameBundleVersion;
        // No Android id is read in this constructor, so AndroidID keeps its initial empty text.
        Preferences = preferences;
    }

    public string? YELMID { get; set; }

    public string? GameID { get; set; }

    public TrackerEnvironment Environment { get; set; }

    public TrackerLogLevel LogLevel { get; set; } = TrackerLogLevel.Info;

    public string? AndroidID { get; set; } = string.Empty;

    public string? GameBundleVersion { get; set; }

    public PreferencesBase? Preferences { get; set; }

    /// <summary>The Android id as the device information reads it; "Unknown" away from Android.</summary>
    public static string GetAndroidID() => DeviceInfo.Instance.AndroidId;

    /// <summary>A copy made through the five-value constructor; the Android id is not carried over.</summary>
    public InitializationOptions DeepClone() =>
        new(YELMID, GameID, Environment, GameBundleVersion, Preferences) { LogLevel = LogLevel };
}
