using Tavrin.DailyChallenge;
using BoardBehaviour = Tavrin.Board.Board;

namespace Tavrin.UI.DailyChallenge;

/// <summary>The daily-challenge model the screens show: the board's, else the scene's.</summary>
internal static class DailyModel
{
    public static DailyChallengeManager Manager => BoardBehaviour.MainBoard?.DailyChallenge ?? DailyChallengeManager.Instance;

    public static Platform.Storage.IPreferenceStore Store => Manager.Store;
}
