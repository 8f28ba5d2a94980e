using Tavrin.Board.Cards;
using Tavrin.Board.Engine;
using Tavrin.Board.Hints;
using Tavrin.Board.Rules;
using Tavrin.Settings;

namespace Tavrin.Board;

// Play: where a tapped or dropped card goes, how long a run may be lifted, the win test, undo and the
// automatic moves to the foundations.
public sealed partial class Board
{
    /// <summary>A tap on a movable card, or an automatic move: foundations, then non-empty columns, then reserve cells, then any column.</summary>
    public void CardClicked(Card card)
    {
        card.UpdatePileIndex(CardView.DragSortOrderIndex);
        var action = TakeAction(card);
        var target = TapTarget(card);
        Finish(card, action, target);
    }

    /// <summary>A drop: the first holder whose area holds the card's position and that takes it.</summary>
    public void CardDragged(Card card)
    {
        var action = TakeAction(card);
        var target = Holders().FirstOrDefault(h => h.DoesRectCollideWithCard(card) && h.DoesAcceptCard(card));
        Finish(card, action, target);
    }

    /// <summary>The first holder a tap sends the card to, or none.</summary>
    public ICardHolder? TapTarget(Card card)
    {
        bool Takes(ICardHolder h) => h != card.Holder && h.DoesAcceptCard(card);
        return foundations.FirstOrDefault(Takes)
            ?? tableaus.Where(t => t.CardsAmount() > 0).FirstOrDefault(Takes)
            ?? tavrins.FirstOrDefault(Takes)
            ?? (ICardHolder?)tableaus.FirstOrDefault(Takes);
    }

    /// <summary>(1 + empty reserve cells) doubled for every empty column.</summary>
    // Asked at every step of a drag: counted by hand, without a delegate and an enumerator each time.
    public int AllowedMoveableCardAmount() => MoveRules.AllowedMoveableCardAmount(EmptyHolders(tavrins), EmptyHolders(tableaus));

    private static int EmptyHolders<T>(List<T> holders)
        where T : CardHolderBase
    {
        var empty = 0;
        foreach (var holder in holders)
            if (holder.IsEmpty) empty++;
        return empty;
    }

    public void DefineBoardState()
    {
        if (foundations.All(f => f.CardsAmount() == 13))
        {
            boardState = BoardState.BoardStateWon;
            GameWon(false);
        }
        else
        {
            boardState = BoardState.BoardStatePlaying;
        }
    }

    public void Undo()
    {
        var action = GameEngine.UndoGameAction();
        if (action is null) return;
        var card = CardFromRawIndex(action.CardRawIndex);
        var holder = CardHolderFromRawIndex(action.FromCardHolderRawIndex);
        if (card is null || holder is null)
        {
            // A history that names no card or holder of this board cannot be replayed; keep what was taken off.
            GameEngine.SaveGame();
            return;
        }

        card.UpdatePileIndex(CardView.DragSortOrderIndex);
        holder.ReceiveUndoCard(card, action.DidBreakHolderStructure);
        // The flag belongs to this flight: it ends when this flight lands, not with the first landing.
        _undoAnimationInProgress = true;
        undoCard = card;
        undoFlight = card.LatestFlight;
        GameEngine.SaveGame();
        HintCoordinator.CancelHintAnimations();
    }

    public static void MenuUndo() => MainBoard?.Undo();

    /// <summary>At most one card a foundation takes: column ends first, then reserve cells, each in list order.</summary>
    public void HandleAutoCompleteMove()
    {
        foreach (var tableau in tableaus)
        {
            if (tableau.GetLastCard() is { } last && foundations.Any(f => f.DoesAcceptCard(last)))
            {
                CardClicked(last);
                return;
            }
        }

        foreach (var tavrin in tavrins)
        {
            if (tavrin.GetLastCard() is { } card && foundations.Any(f => f.DoesAcceptCard(card)))
            {
                CardClicked(card);
                return;
            }
        }
    }

    public void OnCardTargetAnimationDidFinish()
    {
        if (_undoAnimationInProgress)
        {
            // No landing moves a card up while an undo's flight is under way, not even one that began
            // before the undo: it would send the undone card straight back. The undo's own landing ends that.
            if (undoCard is { } card && card.LastFinishedFlight == undoFlight) EndUndoFlight();
            return;
        }

        if (!Settings.GetSetting(Setting.DisableAutoComplete)) HandleAutoCompleteMove();
    }

    public void OnSettingUpdated(Setting setting, bool newValue)
    {
        if (setting == Setting.DisableAutoComplete && !newValue) HandleAutoCompleteMove();
        // The columns have their new spacing by now (they listen first).
        else if (setting == Setting.SmallCards) RefreshLayout();
    }

    public bool IsUndoAnimationInProgress => _undoAnimationInProgress;

    private void EndUndoFlight()
    {
        _undoAnimationInProgress = false;
        undoCard = null;
        undoFlight = 0;
    }

    private static GameAction TakeAction(Card card)
    {
        var action = GameActionPool.GetGameAction();
        action.CardRawIndex = card.GetRawIndex();
        action.FromCardHolderRawIndex = card.Holder?.GetRawIndex() ?? 0;
        action.DidBreakHolderStructure = card.Holder?.IsStructureBreakerCard(card) ?? false;
        return action;
    }

    private void Finish(Card card, GameAction action, ICardHolder? target)
    {
        if (target is null)
        {
            card.Holder?.TakeBackCard(card);
            GameActionPool.ReleaseGameAction(action);
            return;
        }

        action.ToCardHolderRawIndex = target.GetRawIndex();
        target.ReceiveCard(card, false);
        GameEngine.RegisterGameAction(action);
        DefineBoardState();
    }
}
