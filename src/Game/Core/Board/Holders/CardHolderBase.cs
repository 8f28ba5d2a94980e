using System.Collections;
using System.Numerics;
using Platform.Scenes;
using Platform.Tweening;
using Tavrin.Board.Cards;
using Tavrin.Utilities;

namespace Tavrin.Board;

/// <summary>What the three holder kinds share: the raw index, the hint pulse and the card flights.</summary>
public abstract class CardHolderBase : Behaviour, ICardHolder
{
    /// <summary>Seconds a card takes to fly to its place.</summary>
    public const float FlightSeconds = 0.2f;

    /// <summary>Seconds the hint light stays on.</summary>
    public const float HintPulseSeconds = 1.6f;

    /// <summary>Set in the scene; stored in saved games, so it never changes between versions.</summary>
    internal int rawIndex;

    /// <summary>Lit by the hint pulse; set in the scene.</summary>
    internal SceneObject? hintLight;

    /// <summary>The board the holder belongs to; the board hands itself in when it is created.</summary>
    public Board? Board { get; set; }

    private readonly List<Routine> hintPulses = [];

    public int GetRawIndex() => rawIndex;

    public abstract bool DoesRectCollideWithCard(Card card);

    public abstract bool DoesAcceptCard(Card card);

    public virtual bool IsStructureBreakerCard(Card card) => false;

    public virtual bool IsMoveableCard(Card card) => true;

    public abstract void ReceiveCard(Card card, bool isLoadGame);

    public abstract void RemoveCard(Card card);

    public abstract void TakeBackCard(Card card);

    public virtual void ReceiveUndoCard(Card card, bool didBreakStructure) => ReceiveCard(card, false);

    public abstract Card? GetLastCard();

    public virtual void OnCardTouchDown(Card card)
    {
    }

    public abstract int CardsAmount();

    /// <summary>No card here; asked at every step of a drag, so a column answers without counting its cards.</summary>
    public virtual bool IsEmpty => CardsAmount() == 0;

    public abstract void ResetCardHolder();

    public void StartHintAnimation()
    {
        CancelHintAnimation();
        hintPulses.Add(StartRoutine(HintPulse()));
    }

    public void CancelHintAnimation()
    {
        foreach (var pulse in hintPulses) pulse.Stop();
        hintPulses.Clear();
        hintLight?.SetActive(false);
    }

    /// <summary>Puts the card at its place at once and gives it its draw orders.</summary>
    protected static void Place(Card card, Vector3 target, int pileIndex)
    {
        card.Owner.WorldPosition = target;
        card.UpdatePileIndex(pileIndex);
    }

    /// <summary>
    /// Flies the card to its place, announcing the flight's start and end. The draw orders are applied
    /// on landing, so the card stays above the others on its way.
    /// </summary>
    protected void Fly(Card card, Vector3 target, int pileIndex)
    {
        MostrelMessenger.Broadcast(MostrelMessengerEvents.CardTargetAnimationDidStart);
        var flight = card.StartFlight();
        card.TrackFlight(TweenEngine.For(Scene).Move(card.Owner, target, FlightSeconds).OnComplete(() =>
        {
            card.UpdatePileIndex(pileIndex);
            Landed(card);
            card.FinishFlight(flight);
            MostrelMessenger.Broadcast(MostrelMessengerEvents.CardTargetAnimationDidFinish);
        }));
    }

    /// <summary>A flight this holder started has put its card at the flight's target.</summary>
    protected virtual void Landed(Card card)
    {
    }

    /// <summary>Puts every card the holder keeps at its place for the holder's present position and spacing.</summary>
    public abstract void PlaceCardsAtOnce();

    /// <summary>Whether a point lies strictly within half a card of a centre, in both directions.</summary>
    protected static bool WithinOneCard(Vector3 point, Vector3 centre) =>
        MathF.Abs(point.X - centre.X) < Card.GetHalfWidth() && MathF.Abs(point.Y - centre.Y) < Card.GetHalfHeight();

    private IEnumerator HintPulse()
    {
        hintLight?.SetActive(true);
        yield return Wait.Seconds(HintPulseSeconds);
        hintLight?.SetActive(false);
    }
}
