using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.Tweening;
using Tavrin.Utilities;

namespace Tavrin.Board.Cards;

/// <summary>
/// A card on the board: links its value and its drawing, knows the holder it lies in and the card
/// lying on it in a column run, decides how much of it takes touches, and turns pointer input into
/// board calls.
/// </summary>
public sealed partial class Card : Behaviour, IPointerHandler
{
    /// <summary>Width and height of every card in world units; all sizes and overlaps derive from it.</summary>
    public static readonly Vector2 CardSize = new(0.285f, 0.4275f);

    private CardModel? _model;
    internal CardView View = null!;
    internal BoxHitArea boxCollider2D = null!;
    internal Card? followingCard;
    private InputCapacity inputCapacity;
    private Vector3 _userInputOffset;
    private Platform.Drawing.Camera? pointerCamera;
    private int flightCounter;
    private Tween flight;

    public ICardHolder? Holder { get; set; }

    /// <summary>The board that made the card; it hands itself in.</summary>
    public Board? Board { get; set; }

    public InputCapacity InputCapacity => inputCapacity;

    /// <summary>The id of the flight that ended last; the board tells an undo's own flight by it.</summary>
    public int LastFinishedFlight { get; private set; }

    /// <summary>The id the latest started flight got.</summary>
    public int LatestFlight => flightCounter;

    public static float GetHalfWidth() => CardSize.X / 2;

    public static float GetHalfHeight() => CardSize.Y / 2;

    protected override void OnCreate()
    {
        MostrelMessenger.AddListener(MostrelMessengerEvents.BoardIsReady, UpdateCardShadow);
        MostrelMessenger.AddListener(MostrelMessengerEvents.CardTargetAnimationDidFinish, UpdateCardShadow);
    }

    protected override void OnDestroy()
    {
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.BoardIsReady, UpdateCardShadow);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.CardTargetAnimationDidFinish, UpdateCardShadow);
    }

    public void UpdateWithRawIndex(int rawIndex)
    {
        _model ??= new CardModel();
        _model.Initialize(rawIndex);
        View.Initialize(_model);
        SetInputCapacity(InputCapacity.None, 0);
    }

    public CardModel Model => _model ?? throw new InvalidOperationException($"Card '{Owner.Name}' has no value yet.");

    public int GetRawIndex() => _model?.RawIndex ?? 0;

    public RankType GetRankType() => _model?.Rank ?? RankType.None;

    public SuitType GetSuitType() => _model?.Suit ?? SuitType.None;

    public ColorType GetColorType() => _model?.Color ?? ColorType.None;

    public void ResetCard()
    {
        SetInputCapacity(InputCapacity.None, 0);
        Holder = null;
        followingCard = null;
        View.ResetOpenBackground();
    }

    public void SetInputCapacity(InputCapacity capacity, float activeAreaPercentage)
    {
        inputCapacity = capacity;
        switch (capacity)
        {
            case InputCapacity.Full:
                SetBox(Vector2.Zero, CardSize);
                View.Open();
                break;
            case InputCapacity.TopCustom:
                SetTopBox(activeAreaPercentage);
                View.Open();
                break;
            default:
                boxCollider2D.Enabled = false;
                if (Holder is not null and not Tableau) View.Open();
                else View.Close();
                break;
        }
    }

    /// <summary>Gives this card draw orders for its pile index and each following card the next index.</summary>
    public void UpdatePileIndex(int pileIndex)
    {
        for (var card = this; card is not null; card = card.followingCard) card.View.UpdatePileIndex(pileIndex++);
    }

    public void UpdateCardShadow()
    {
        if (_model is null) return;
        if (inputCapacity == InputCapacity.None && Holder is Tableau) View.Close();
        else if (Holder?.IsMoveableCard(this) == true) View.Open();
        else View.Close();
    }

    public void HideCardShadow() => View.Open();

    public void ResetOpenBackground() => View.ResetOpenBackground();

    public Card GetLastCard()
    {
        var card = this;
        while (card.followingCard is not null) card = card.followingCard;
        return card;
    }

    /// <summary>The centre of the run from this card down: this card's x, midway between it and the last card.</summary>
    public Vector3 GetTransformIncludingFollowingCards()
    {
        var p = Owner.WorldPosition;
        return new Vector3(p.X, (p.Y + GetLastCard().Owner.WorldPosition.Y) / 2, p.Z);
    }

    /// <summary>The width and the height the run from this card down covers.</summary>
    public Vector2 GetSize()
    {
        var top = Owner.WorldPosition.Y + GetHalfHeight();
        var bottom = GetLastCard().Owner.WorldPosition.Y - GetHalfHeight();
        return new Vector2(CardSize.X, top - bottom);
    }

    public float GetDistanceBetweenFirstAndLast() => GetLastCard().Owner.WorldPosition.Y - Owner.WorldPosition.Y;

    /// <summary>Fades the faces of this card and every following card together.</summary>
    public Sequence Fade(float toValue, float duration)
    {
        var group = TweenEngine.For(Scene).Sequence();
        for (var card = this; card is not null; card = card.followingCard) group.Join(card.View.Fade(toValue, duration));
        return group;
    }

    /// <summary>A holder starts flying this card; the id comes back with <see cref="FinishFlight"/>.</summary>
    internal int StartFlight() => ++flightCounter;

    internal void FinishFlight(int flight) => LastFinishedFlight = flight;

    /// <summary>The tween that carries the card to its place now (a move or a deal), so a relayout can land it.</summary>
    internal void TrackFlight(Tween tween) => flight = tween;

    public bool IsFlying => flight.IsActive;

    /// <summary>Ends a running flight at once at its target, with everything its landing does.</summary>
    internal void LandFlightNow() => flight.Kill(complete: true);

    /// <summary>A covered run card's touchable strip follows its column's overlap; the face stays as it is.</summary>
    internal void UpdateTopCustomArea(float activeAreaPercentage)
    {
        if (inputCapacity == InputCapacity.TopCustom) SetTopBox(activeAreaPercentage);
    }

    private void SetTopBox(float activeAreaPercentage) =>
        SetBox(new Vector2(0, (1 - activeAreaPercentage) * 0.5f * CardSize.Y), new Vector2(CardSize.X, CardSize.Y * activeAreaPercentage));

    private void SetBox(Vector2 offset, Vector2 size)
    {
        boxCollider2D.Enabled = true;
        boxCollider2D.Offset = offset;
        boxCollider2D.Size = size;
    }

    private static bool Playable(Card card) =>
        card.Board is { } board && board.BoardState != BoardState.BoardStateWon && card.Holder?.IsMoveableCard(card) == true;

    /// <summary>The world point under a screen point, on the plane of the board.</summary>
    private Vector3 PointerWorldPoint(Vector2 screen)
    {
        // Asked at every step of a drag: the scene's main camera is looked up again only once the kept one is gone.
        if (pointerCamera is not { IsDestroyed: false }) pointerCamera = MostrelCamera.MainCamera;
        var camera = pointerCamera;
        if (camera is null) return Vector3.Zero;
        var world = camera.ScreenToWorld(screen, -camera.Owner.WorldPosition.Z);
        return world with { Z = 0 };
    }
}
