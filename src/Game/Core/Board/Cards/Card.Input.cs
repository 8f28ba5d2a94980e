using System.Numerics;
using Platform.Input;
using Tavrin.Board.Hints;
using Tavrin.Utilities;

namespace Tavrin.Board.Cards;

// The player's pointer on a card, as board calls. Nothing happens once the game is won or when the
// card may not be lifted (a run too long for the free cells and columns).
public sealed partial class Card
{
    void IPointerHandler.OnPointerClick(PointerEvent e) => PointerClicked(e.WasDragged);

    void IPointerHandler.OnPointerDown(PointerEvent e) => PointerWentDown(e.Position);

    void IPointerHandler.OnDrag(PointerEvent e) => PointerDragged(e.Position);

    void IPointerHandler.OnPointerUp(PointerEvent e) => PointerWentUp(e.WasDragged);

    /// <summary>Press and release without a drag.</summary>
    public void PointerClicked(bool wasDragged)
    {
        if (wasDragged || !Playable(this)) return;
        MostrelAudioManager.MainAudioManager?.PlayCardAudio();
        Board!.CardClicked(this);
    }

    /// <summary>The pointer went down on the card: the run is lifted above everything.</summary>
    public void PointerWentDown(Vector2 screenPosition)
    {
        if (!Playable(this)) return;
        HintCoordinator.CancelHintAnimations();
        Holder!.OnCardTouchDown(this);
        _userInputOffset = Owner.WorldPosition - PointerWorldPoint(screenPosition);
        UpdatePileIndex(CardView.DragSortOrderIndex);
    }

    /// <summary>The card follows the pointer; the run below hangs on it.</summary>
    public void PointerDragged(Vector2 screenPosition)
    {
        if (!Playable(this)) return;
        Owner.WorldPosition = PointerWorldPoint(screenPosition) + _userInputOffset;
    }

    /// <summary>The pointer went up; only a drag ends in a drop.</summary>
    public void PointerWentUp(bool wasDragged)
    {
        if (!wasDragged || !Playable(this)) return;
        Board!.CardDragged(this);
    }
}
