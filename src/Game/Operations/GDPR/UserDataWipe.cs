using Platform.Storage;
using Tavrin.DailyChallenge;
using Tavrin.Settings;
using Tavrin.Utilities.Logging;
using Vantrel.Core.Packages;
using BoardBehaviour = Tavrin.Board.Board;

namespace Tavrin.Operations.GDPR;

/// <summary>
/// Deletes every stored value of the game and the kit, on the disk at once, and makes the running game forget
/// what it held of them, so nothing writes the old values back: the settings read as a fresh install's, the
/// daily-challenge records are gone, the terms must be accepted again. The deal on the table plays on.
/// </summary>
internal static class UserDataWipe
{
    public static void Run(Func<Task>? signInAgain)
    {
        var store = StoredPreferences.Current;
        store.DeleteAll();
        store.Save();
        Logger.Info("Every stored value was deleted at the player's request.");
        var board = BoardBehaviour.MainBoard;
        (board?.Settings ?? SettingsManager.Instance).ResetToStored();
        (board?.DailyChallenge ?? DailyChallengeManager.Instance).ReadRecords();
        PackageProvider.Instance.TosPpManager.ReadStoredAcceptance();
        if (signInAgain is null) return;
        try
        {
            _ = signInAgain();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.Error("The sign-in after the data wipe could not start: " + e.Message);
        }
    }
}
