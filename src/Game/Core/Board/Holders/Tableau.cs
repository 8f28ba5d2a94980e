using System.Collections;
using System.Numerics;
using Platform.Scenes;
using Platform.Tweening;
using Tavrin.Board.Cards;
using Tavrin.Board.Engine;
using Tavrin.Board.Rules;
using Tavrin.Settings;
using Tavrin.Utilities;

namespace Tavrin.Board;

/// <summary>
/// A column: cards below its run that cannot be touched, and the run (each card one rank below the one
/// before it, colours alternating) hanging from its head through each card's following card. After every
/// change the run is as long as it can be. The cards overlap by the design's ratio where the column then
/// ends above the board's floor (the toolbar's top); a longer column tightens just enough to end there,
/// never below what leaves each card's corner marks in sight, and loosens again as cards leave.
/// </summary>
public sealed class Tableau : CardHolderBase
{
    public const float PortraitPrevBigCardVisibleRatio = 0.352f;
    public const float LandscapePrevBigCardVisibleRatio = 0.312f;
    public const float PrevSmallCardVisibleRatio = 0.234f;

    /// <summary>
    /// The least share of a card's height a tightened column shows of classic faces: their corner marks
    /// (rank and suit) end 0.185 of the height down at the lowest (the jack's descender), so both stay whole.
    /// </summary>
    public const float MinBigCardVisibleRatio = 0.2f;

    /// <summary>Small cards carry larger marks, ending 0.227 of the height down: at their design ratio already, they never tighten.</summary>
    public const float MinSmallCardVisibleRatio = PrevSmallCardVisibleRatio;

    /// <summary>Card heights kept free between a tightened column's last card and the floor, so the card never touches the toolbar.</summary>
    public const float FloorMargin = 0.05f;

    /// <summary>The column whose last dealt card ends the deal.</summary>
    public const int DealEndRawIndex = 103;

    /// <summary>The last card dealt into that column (deck position 51).</summary>
    public const int DealEndCardIndex = 6;

    private List<Card> _inactiveCards = [];
    private Card? _activeCard;
    private float _prevCardVisibleRatio = PortraitPrevBigCardVisibleRatio;
    private SettingsManager? settings;
    private bool listensToDealEnd;

    public float PrevCardVisibleRatio => _prevCardVisibleRatio;

    public SettingsManager Settings
    {
        get => settings ??= SettingsManager.Instance;
        set => settings = value;
    }

    /// <summary>
    /// The overlap of a column of <paramref name="cardCount"/> cards: <paramref name="ratio"/> where its last card then ends
    /// within <paramref name="room"/> (card heights from the first card's top down to the floor), else just tight enough to
    /// end there, never below <paramref name="minimum"/> (nor above the ratio).
    /// </summary>
    public static float FittedRatio(float ratio, float minimum, int cardCount, float room)
    {
        if (cardCount < 2 || float.IsNaN(room)) return ratio;
        var fit = (room - 1) / (cardCount - 1);
        return MathF.Max(MathF.Min(ratio, fit), MathF.Min(minimum, ratio));
    }

    public static bool IsNextCard(Card card, Card lastCard) => MoveRules.IsNextTableauCard(card.Model, lastCard.Model);

    public IReadOnlyList<Card> getInactiveCards() => _inactiveCards;

    /// <summary>The run's head, or none.</summary>
    public Card? getActiveCards() => _activeCard;

    public int RunLength()
    {
        var n = 0;
        for (var c = _activeCard; c is not null; c = c.followingCard) n++;
        return n;
    }

    public void PrepareTableau()
    {
        UpdatePrevCardVisibleRatio();
        MostrelMessenger.AddListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, OnSettingUpdated);
        MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
    }

    protected override void OnDestroy()
    {
        MostrelMessenger.RemoveListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, OnSettingUpdated);
        MostrelMessenger.RemoveListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        StopListeningToDealEnd();
    }

    public override bool DoesRectCollideWithCard(Card card)
    {
        var p = card.Owner.WorldPosition;
        var c = Owner.WorldPosition;
        var h = Card.CardSize.Y;
        return MathF.Abs(p.X - c.X) < Card.GetHalfWidth()
            && p.Y < c.Y + Card.GetHalfHeight()
            && p.Y > c.Y - h - CardsAmount() * _prevCardVisibleRatio * h;
    }

    public override bool DoesAcceptCard(Card card) =>
        _activeCard is null || IsNextCard(card, _activeCard.GetLastCard());

    public override bool IsStructureBreakerCard(Card card) => card == _activeCard && _inactiveCards.Count > 0;

    public override bool IsMoveableCard(Card card)
    {
        var following = 0;
        for (var c = card.followingCard; c is not null; c = c.followingCard) following++;
        return MoveRules.IsMoveableRun(following, Board?.AllowedMoveableCardAmount() ?? 1);
    }

    public override void ReceiveCard(Card card, bool isLoadGame)
    {
        card.Holder?.RemoveCard(card);
        for (var c = card; c is not null; c = c.followingCard) c.Holder = this;
        var last = _activeCard?.GetLastCard();
        card.Owner.SetParent(last?.Owner ?? Owner);
        var pileIndex = CardsAmount();
        for (var c = _activeCard; c is not null; c = c.followingCard)
            if (c.InputCapacity == InputCapacity.Full) c.SetInputCapacity(InputCapacity.TopCustom, _prevCardVisibleRatio);
        if (last is null) _activeCard = card;
        else last.followingCard = card;

        // More cards may need a tighter overlap: the cards already here move at once, the newcomers fly to the new slots.
        FitToRoom(pileIndex);
        SpaceRunBelow(card);
        if (isLoadGame) Place(card, SlotPosition(pileIndex), pileIndex);
        else Fly(card, SlotPosition(pileIndex), pileIndex);
        ReshowLastCardFaceLater();
    }

    public override void RemoveCard(Card card)
    {
        if (_activeCard is null) return;
        if (card == _activeCard)
        {
            _activeCard = null;
            ActivateLastCard();
        }
        else
        {
            var above = _activeCard;
            while (above is not null && above.followingCard != card) above = above.followingCard;
            if (above is null) return;
            above.followingCard = null;
            above.SetInputCapacity(InputCapacity.Full, 0);
        }

        FitToRoom();
        ShowFace(GetLastCard());
    }

    public override void TakeBackCard(Card card)
    {
        var pileIndex = PileIndexOf(card);
        Fly(card, SlotPosition(pileIndex), pileIndex);
        ReshowLastCardFaceLater();
    }

    /// <summary>Undo: a move that took the whole run off other cards gets them back below the returning run.</summary>
    public override void ReceiveUndoCard(Card card, bool didBreakStructure)
    {
        if (didBreakStructure)
        {
            var c = _activeCard;
            _activeCard = null;
            while (c is not null)
            {
                var next = c.followingCard;
                c.SetInputCapacity(InputCapacity.None, 0);
                _inactiveCards.Add(c);
                c.followingCard = null;
                c.Owner.SetParent(Owner);
                c = next;
            }
        }

        ReceiveCard(card, false);
    }

    public override Card? GetLastCard() => _activeCard?.GetLastCard();

    public override void OnCardTouchDown(Card card)
    {
        if (RunLength() >= 2)
        {
            var above = _activeCard;
            while (above is not null && above.followingCard != card) above = above.followingCard;
            ShowFace(above);
        }
        else if (_inactiveCards.Count > 0)
        {
            ShowFace(_inactiveCards[^1]);
        }
    }

    public override int CardsAmount() => _inactiveCards.Count + RunLength();

    public override bool IsEmpty => _activeCard is null && _inactiveCards.Count == 0;

    public override void ResetCardHolder()
    {
        _inactiveCards.Clear();
        _activeCard = null;
    }

    /// <summary>A deal: the list becomes the column's cards below the run, flown in row by row.</summary>
    public void ReceiveInactiveCards(List<Card> cards, bool noAnimation)
    {
        ArgumentNullException.ThrowIfNull(cards);
        _inactiveCards = cards;
        UpdatePrevCardVisibleRatio();
        for (var i = 0; i < cards.Count; i++) ReceiveInactiveCard(cards[i], i, false, noAnimation);
        if (!listensToDealEnd)
        {
            listensToDealEnd = true;
            MostrelMessenger.AddListener(MostrelMessengerEvents.CardDistributeAnimationDidFinish, ActivateLastCard);
        }
    }

    public void ReceiveInactiveCard(Card card, int index, bool isLoadGame, bool noAnimation)
    {
        card.Holder = this;
        card.Owner.SetParent(Owner);
        var target = SlotPosition(index);
        if (isLoadGame)
        {
            Place(card, target, index);
            return;
        }

        card.UpdatePileIndex(index);
        var d = noAnimation ? 0f : FlightSeconds;
        var flight = TweenEngine.For(Scene).Move(card.Owner, target, d).SetDelay(d * index);
        card.TrackFlight(flight);
        var endsTheDeal = rawIndex == DealEndRawIndex && index == DealEndCardIndex;
        flight.OnComplete(() =>
        {
            // Dealt without animation, the other columns' cards land after the deal's end has fitted them.
            Landed(card);
            if (endsTheDeal) MostrelMessenger.Broadcast(MostrelMessengerEvents.CardDistributeAnimationDidFinish);
        });
    }

    /// <summary>After the deal, and whenever the column loses its whole run: the last card below becomes the run.</summary>
    public void ActivateLastCard()
    {
        UpdatePrevCardVisibleRatio();
        UpdateCardPositions();
        if (_inactiveCards.Count > 0)
        {
            var card = _inactiveCards[^1];
            _inactiveCards.RemoveAt(_inactiveCards.Count - 1);
            ReceiveCard(card, true);
            card.SetInputCapacity(InputCapacity.Full, 0);
            ActivateLastInactiveCardIfNecessary();
        }

        StopListeningToDealEnd();
    }

    /// <summary>Grows the run upwards while the last card below continues it.</summary>
    public void ActivateLastInactiveCardIfNecessary()
    {
        while (_activeCard is not null && _inactiveCards.Count > 0 && IsNextCard(_activeCard, _inactiveCards[^1]))
        {
            var card = _inactiveCards[^1];
            _inactiveCards.RemoveAt(_inactiveCards.Count - 1);
            card.SetInputCapacity(InputCapacity.TopCustom, _prevCardVisibleRatio);
            _activeCard.Owner.SetParent(card.Owner);
            card.followingCard = _activeCard;
            _activeCard = card;
        }
    }

    /// <summary>For hints: walking the run from its head, the first card that may be lifted now.</summary>
    public Card? GetLastMovableCard()
    {
        for (var c = _activeCard; c is not null; c = c.followingCard)
            if (IsMoveableCard(c)) return c;
        return null;
    }

    /// <summary>Where a card (and the run below it) arriving now would rest, at the overlap the column would then use.</summary>
    public Vector3 GetNextCardPositionForCard(Card card)
    {
        var arriving = 0;
        for (var c = card; c is not null; c = c.followingCard) arriving++;
        var n = CardsAmount();
        var ratio = FittedRatio(BaseVisibleRatio(), MinimumVisibleRatio(), n + Math.Max(arriving, 1), RoomInCardHeights());
        var p = Owner.WorldPosition;
        return new Vector3(p.X, p.Y - n * ratio * Card.CardSize.Y, p.Z);
    }

    public Vector3 SlotPosition(int pileIndex)
    {
        var c = Owner.WorldPosition;
        return new Vector3(c.X, c.Y - pileIndex * _prevCardVisibleRatio * Card.CardSize.Y, c.Z);
    }

    public void UpdateCardPositions()
    {
        var i = 0;
        foreach (var card in _inactiveCards) card.Owner.WorldPosition = SlotPosition(i++);
        for (var c = _activeCard; c is not null; c = c.followingCard) c.Owner.WorldPosition = SlotPosition(i++);
    }

    public override void PlaceCardsAtOnce() => UpdateCardPositions();

    /// <summary>The overlap for the column's cards now: the design's ratio, tightened where the column would run past the floor.</summary>
    public void UpdatePrevCardVisibleRatio() =>
        _prevCardVisibleRatio = FittedRatio(BaseVisibleRatio(), MinimumVisibleRatio(), CardsAmount(), RoomInCardHeights());

    /// <summary>The design's overlap for the card size and the screen's shape.</summary>
    public float BaseVisibleRatio()
    {
        var screen = Scene.Screen;
        return Settings.GetSetting(Setting.SmallCards) ? PrevSmallCardVisibleRatio
            : screen.Width > screen.Height ? LandscapePrevBigCardVisibleRatio
            : PortraitPrevBigCardVisibleRatio;
    }

    /// <summary>
    /// Works the overlap out again for the cards the column holds and the room the board has now. When it
    /// changed, the resting cards move to their new places at once (a card in flight lands in its new place)
    /// and the touch areas of the run follow.
    /// </summary>
    public void FitToRoom() => FitToRoom(int.MaxValue);

    private void FitToRoom(int restingCount)
    {
        var before = _prevCardVisibleRatio;
        UpdatePrevCardVisibleRatio();
        if (_prevCardVisibleRatio != before) PlaceRestingCards(restingCount);
        // Also a run that arrives from a column of another overlap takes this one's touch areas.
        for (var c = _activeCard; c is not null; c = c.followingCard) c.UpdateTopCustomArea(_prevCardVisibleRatio);
    }

    private float MinimumVisibleRatio() => Settings.GetSetting(Setting.SmallCards) ? MinSmallCardVisibleRatio : MinBigCardVisibleRatio;

    // From the first card's top down to the floor, less the margin; unbounded while no camera stands over the board.
    private float RoomInCardHeights()
    {
        if (MostrelCamera.MainMostrelCamera?.BoardFloorY() is not { } floor) return float.PositiveInfinity;
        var h = Card.CardSize.Y;
        return (Owner.WorldPosition.Y + h / 2 - floor) / h - FloorMargin;
    }

    // The first cards of the column, by pile index, at their slots; a card in flight, with the cards below
    // it in the scene, is left to its landing.
    private void PlaceRestingCards(int count)
    {
        var i = 0;
        foreach (var card in _inactiveCards)
        {
            if (i >= count) return;
            if (!card.IsFlying) card.Owner.WorldPosition = SlotPosition(i);
            i++;
        }

        for (var c = _activeCard; c is not null && i < count; c = c.followingCard, i++)
        {
            if (c.IsFlying) return;
            c.Owner.WorldPosition = SlotPosition(i);
        }
    }

    // A run keeps the spacing of the column it left until it is spaced for this one; it travels below its head.
    private void SpaceRunBelow(Card head)
    {
        var step = new Vector3(0, _prevCardVisibleRatio * Card.CardSize.Y, 0);
        var at = head.Owner.WorldPosition;
        for (var c = head.followingCard; c is not null; c = c.followingCard)
        {
            at -= step;
            c.Owner.WorldPosition = at;
        }
    }

    // A flight aims where its card's slot was when it started; the column may have tightened or loosened since.
    protected override void Landed(Card card)
    {
        if (card.Holder != this) return;
        if (_inactiveCards.Contains(card))
        {
            card.Owner.WorldPosition = SlotPosition(_inactiveCards.IndexOf(card));
            return;
        }

        for (var c = _activeCard; c is not null && c != card; c = c.followingCard)
            if (c.IsFlying) return;
        var i = PileIndexOf(card);
        for (var c = card; c is not null; c = c.followingCard) c.Owner.WorldPosition = SlotPosition(i++);
    }

    public void UpdateCardVisibleArea()
    {
        UpdatePrevCardVisibleRatio();
        UpdateCardPositions();
        for (var c = _activeCard; c is not null; c = c.followingCard)
            if (c.InputCapacity == InputCapacity.TopCustom) c.SetInputCapacity(InputCapacity.TopCustom, _prevCardVisibleRatio);
    }

    public GameShadowTableau GetShadowPresentation() => new()
    {
        closeCards = _inactiveCards.Select(c => c.GetRawIndex()).ToList(),
        openCards = Run().Select(c => c.GetRawIndex()).ToList(),
    };

    /// <summary>A restore: the stored split between the cards below and the run is taken unchanged.</summary>
    public void StartFromShadowPresentation(GameShadowTableau shadow, List<Card> inactiveCards, IReadOnlyList<Card> activeCards)
    {
        ArgumentNullException.ThrowIfNull(shadow);
        _inactiveCards = inactiveCards;
        for (var i = 0; i < shadow.closeCards.Count; i++)
        {
            inactiveCards[i].UpdateWithRawIndex(shadow.closeCards[i]);
            ReceiveInactiveCard(inactiveCards[i], i, true, false);
        }

        for (var i = 0; i < shadow.openCards.Count; i++)
        {
            activeCards[i].UpdateWithRawIndex(shadow.openCards[i]);
            activeCards[i].SetInputCapacity(InputCapacity.Full, 0);
            ReceiveCard(activeCards[i], true);
        }

        FitToRoom();
        ShowFace(GetLastCard());
    }

    public IEnumerable<Card> Run()
    {
        for (var c = _activeCard; c is not null; c = c.followingCard) yield return c;
    }

    private int PileIndexOf(Card card)
    {
        var i = _inactiveCards.IndexOf(card);
        if (i >= 0) return i;
        i = _inactiveCards.Count;
        for (var c = _activeCard; c is not null && c != card; c = c.followingCard) i++;
        return i;
    }

    private void ReshowLastCardFaceLater() => StartRoutine(ShowLastFaceAfter(FlightSeconds));

    private IEnumerator ShowLastFaceAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        ShowFace(GetLastCard());
    }

    private static void ShowFace(Card? card) => card?.ResetOpenBackground();

    private void StopListeningToDealEnd()
    {
        if (!listensToDealEnd) return;
        listensToDealEnd = false;
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.CardDistributeAnimationDidFinish, ActivateLastCard);
    }

    private void OnSettingUpdated(Setting setting, bool newValue)
    {
        if (setting != Setting.SmallCards) return;
        UpdateCardVisibleArea();
        ShowFace(GetLastCard());
    }

    private void OnOrientationChanged(MostrelOrientation orientation) => UpdateCardVisibleArea();
}
