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
/// change the run is as long as it can be.
/// </summary>
public sealed class Tableau : CardHolderBase
{
    public const float PortraitPrevBigCardVisibleRatio = 0.352f;
    public const float LandscapePrevBigCardVisibleRatio = 0.312f;
    public const float PrevSmallCardVisibleRatio = 0.234f;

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
        if (rawIndex == DealEndRawIndex && index == DealEndCardIndex)
            flight.OnComplete(() => MostrelMessenger.Broadcast(MostrelMessengerEvents.CardDistributeAnimationDidFinish));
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

    /// <summary>Where a card arriving now would rest.</summary>
    public Vector3 GetNextCardPositionForCard(Card card) => SlotPosition(CardsAmount());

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

    public void UpdatePrevCardVisibleRatio()
    {
        var screen = Scene.Screen;
        _prevCardVisibleRatio = Settings.GetSetting(Setting.SmallCards) ? PrevSmallCardVisibleRatio
            : screen.Width > screen.Height ? LandscapePrevBigCardVisibleRatio
            : PortraitPrevBigCardVisibleRatio;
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
