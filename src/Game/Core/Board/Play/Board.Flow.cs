using Platform.Tweening;
using Tavrin.Board.Cards;
using Tavrin.Board.Hints;
using Tavrin.Settings;
using Tavrin.Utilities;

namespace Tavrin.Board;

// The life of a game: the deal, the restore, new game and replay with their reports.
public sealed partial class Board
{
    public const int ColumnCount = 8;

    /// <summary>Values the cards from a deck (none: the engine deals a new seed) and deals them.</summary>
    public void StartGame(List<int>? deck, bool noAnimation)
    {
        deck ??= GameEngine.NewGame();
        for (var i = 0; i < cards.Count; i++) cards[i].UpdateWithRawIndex(deck[i]);
        DistributeCards(noAnimation);
        HintCoordinator.CancelHintAnimations();
        Reports.GameStarted();
    }

    public void DistributeCards(bool noAnimation)
    {
        if (!noAnimation) MostrelAudioManager.MainAudioManager?.PlayDealAudio();
        MostrelMessenger.Broadcast(MostrelMessengerEvents.CardDistributeAnimationDidStart);
        for (var j = 0; j < tableaus.Count; j++)
        {
            var count = j < 4 ? 7 : 6;
            var list = new List<Card>(count);
            for (var i = 0; i < count; i++) list.Add(cards[j + i * tableaus.Count]);
            tableaus[j].ReceiveInactiveCards(list, noAnimation);
        }

        // Remove, then add: one registration, after the columns', so their runs exist when it runs.
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.CardDistributeAnimationDidFinish, CardDistributionCompleted);
        MostrelMessenger.AddListener(MostrelMessengerEvents.CardDistributeAnimationDidFinish, CardDistributionCompleted);
    }

    public void CardDistributionCompleted()
    {
        GameEngine.SaveGame();
        MostrelMessenger.Broadcast(MostrelMessengerEvents.BoardIsReady);
        if (!Settings.GetSetting(Setting.DisableAutoComplete)) HandleAutoCompleteMove();
        ListenToSettings();
    }

    /// <summary>Lays out the saved game; sends no report and counts no game played.</summary>
    public void LoadGame()
    {
        var snapshot = GameEngine.LoadGame();
        var next = 0;
        List<Card> Take(int n)
        {
            var taken = cards.GetRange(next, n);
            next += n;
            return taken;
        }

        for (var i = 0; i < snapshot.foundations.Count && i < foundations.Count; i++)
            foundations[i].StartFromShadowPresentation(snapshot.foundations[i].foundation, Take(snapshot.foundations[i].foundation.Count));
        for (var i = 0; i < snapshot.tableaus.Count && i < tableaus.Count; i++)
        {
            var shadow = snapshot.tableaus[i];
            var inactive = Take(shadow.closeCards.Count);
            tableaus[i].StartFromShadowPresentation(shadow, inactive, Take(shadow.openCards.Count));
        }

        for (var i = 0; i < snapshot.tavrins.Count && i < tavrins.Count; i++)
            tavrins[i].StartFromShadowPresentation(snapshot.tavrins[i].tavrin, Take(snapshot.tavrins[i].tavrin.Count));

        MostrelMessenger.Broadcast(MostrelMessengerEvents.BoardIsReady);
        if (!Settings.GetSetting(Setting.DisableAutoComplete)) HandleAutoCompleteMove();
        ListenToSettings();
    }

    /// <summary>
    /// Empties the board before a deal. Every flight and win tween of a card is stopped first, and the
    /// win sequence with it: an old tween must never carry a re-dealt card off its place.
    /// </summary>
    public void ResetBoard()
    {
        StopWinSequence();
        var tweens = TweenEngine.For(Scene);
        foreach (var card in cards) tweens.Kill(card.Owner);
        EndUndoFlight();
        foreach (var foundation in foundations) foundation.ResetCardHolder();
        foreach (var tableau in tableaus) tableau.ResetCardHolder();
        foreach (var tavrin in tavrins) tavrin.ResetCardHolder();
        var start = GetStartingPointForDistributeAnimation();
        foreach (var card in cards)
        {
            card.ResetCard();
            card.Owner.SetParent(Owner);
            card.Owner.WorldAngle = 0;
            card.Owner.WorldPosition = start;
            card.Owner.SetActive(true);
        }

        boardState = BoardState.BoardStatePlaying;
    }

    public void NewGame()
    {
        var won = boardState == BoardState.BoardStateWon;
        ReportGameLeft(won);
        Reports.SendNewGameClicked(won);
        Reports.SendGameStart(won, IsNextDealClicked ? "next_deal" : "new_game");
        IsNextDealClicked = false;
        ResetBoard();
        StartGame(null, false);
        SendGameStartSettingsEvent();
    }

    public void ReplayGame()
    {
        var won = boardState == BoardState.BoardStateWon;
        ReportGameLeft(won);
        Reports.SendReplayGameClicked(won);
        Reports.SendGameStart(won, "replay");
        ResetBoard();
        StartGame(GameEngine.ReplayGame(), false);
        SendGameStartSettingsEvent();
    }

    /// <summary>A game left unfinished reports its time, score, moves and seed as failed.</summary>
    public void SendGameEndEvent()
    {
        if (boardState == BoardState.BoardStateWon) return;
        var score = GameEngine.GetCurrentGameScore();
        Reports.SendGameFail(score, score.MoveCount, GameEngine.GetSeedNumber());
    }

    public void SendGameStartSettingsEvent() =>
        Reports.SendGameStartSettings(
            Settings.GetSetting(Setting.PlayableCards) ? "on" : "off",
            Settings.GetSetting(Setting.HideScoreboard) ? "off" : "on");

    private static void OnStartNewGame() => MainBoard?.NewGame();

    private static void OnStartReplayGame() => MainBoard?.ReplayGame();

    private void ReportGameLeft(bool won)
    {
        Reports.SendGameEndSeed(won);
        Reports.GameEnded();
        SendGameEndEvent();
    }

    private void ListenToSettings()
    {
        if (listensToSettings) return;
        listensToSettings = true;
        MostrelMessenger.AddListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, OnSettingUpdated);
    }
}
