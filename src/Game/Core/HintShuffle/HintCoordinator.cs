/*
 * Finds suggested moves on the board and plays them as timed animations. ShowHints cancels what is
 * running, collects the moves with GetHints and starts Present, which runs HintAnimation for each
 * move or PulseEmptyPlaces when there are none. The routines, sequences and current copy are held
 * in fields so that CancelHintAnimations can stop a presentation at any stage. Progress is
 * announced through PresentingHint and PresentingHintEnded messages.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;
using Platform.Tweening;
using Tavrin.Utilities;
using Tavrin.Utilities.Localization;

namespace Tavrin.HintShuffle;

/// <summary>
/// The Hint button: lists the moves worth suggesting and shows them one after another as a
/// translucent copy of the run gliding to its target inside an outline; with no move, pulses the
/// empty places or says there are no moves.
/// </summary>
public sealed class HintCoordinator : Behaviour
{
    public const string MainBoardTag = "MainBoard";
    public const string NoMovesKey = "NoMoves";
    public const string MoveCardToEmptyKey = "MoveCardToEmpty";

    internal const float StartPause = 0.3f;
    /// <summary>
    /// Counted from the start of the glide, so it must outlast the longest tween: 1.25 s of fading
    /// leaves 0.35 s before the next hint. With StartPause, one hint takes about 1.9 s.
    /// </summary>
    internal const float HintPause = 1.6f;
    internal const float GlideSeconds = 1f;
    internal const float FadeSeconds = 1.25f;
    internal const float FadedAlpha = 0.1f;
    internal const float OutlineMargin = 0.03f;
    /// <summary>
    /// One below the copy's first card, so the outline is drawn behind the run.
    /// </summary>
    internal const int OutlineSortingOrder = 207;
    internal const int CopySortingOrder = 208;

    private static readonly SceneTagCache<HintCoordinator> MainCoordinatorCache = new(MainBoardTag);

    /// <summary>
    /// The order of these lists matters: it sets the order of hints, and the first place that
    /// accepts a card wins.
    /// </summary>
    internal List<IHintTableau> _tableaus = [];
    internal List<IHintHolder> _foundations = [];
    internal List<IHintHolder> _tavrins = [];

    private SpriteRenderer? _hintIndicator;

    /// <summary>
    /// Finished routines and sequences stay in these lists until CancelHintAnimations clears them.
    /// </summary>
    private readonly List<Routine> hintRoutines = [];
    private readonly List<Sequence> _sequences = [];
    private SceneObject? _hintClone;

    /// <summary>The cached coordinator, else the one on the object tagged "MainBoard".</summary>
    public static HintCoordinator? MainCoordinator => MainCoordinatorCache.Get();

    /// <summary>The outline drawn around the hinted run; hidden until a hint shows it.</summary>
    public SpriteRenderer? HintIndicator
    {
        get => _hintIndicator;
        set
        {
            _hintIndicator = value;
            // A newly assigned outline may still be active in the scene, so it is hidden at once.
            HideOutline();
        }
    }

    /// <summary>Reports that the button found nothing at all to show (the "not available" tracking count).</summary>
    public Action NothingToShow { get; set; } = static () => { };

    /// <summary>The copy of the hinted run while one is on screen.</summary>
    public SceneObject? HintClone => _hintClone;

    public void StartHint() => ShowHints();

    /// <summary>Starts presenting the current position's hints; false while a hint copy is still on screen.</summary>
    public bool ShowHints()
    {
        if (_hintClone is not null) return false;
        // Clears pulses and routines left from an earlier press. This also sends
        // PresentingHintEnded, so listeners get that before the new presentation's first message.
        CancelHintAnimations();
        hintRoutines.Add(StartRoutine(Present(GetHints())));
        return true;
    }

    /// <summary>Whole runs to foundations and onto non-empty columns, columns first, then reserve cells, in board order.</summary>
    public List<Hint> GetHints()
    {
        var hints = new List<Hint>();
        foreach (var tableau in _tableaus)
        {
            var card = tableau.GetLastMovableCard();
            // Only whole runs are suggested.
            if (card is null || !ReferenceEquals(card, tableau.getActiveCards())) continue;
            AddHintsFor(card, hints);
        }

        foreach (var tavrin in _tavrins)
        {
            // A reserve cell offers its last card only, and an empty one offers nothing.
            if (tavrin.CardsAmount() > 0 && tavrin.GetLastCard() is { } card) AddHintsFor(card, hints);
        }

        return hints;
    }

    public IHintHolder? AskFoundationsForValidMove(IHintCard? card) =>
        card is null ? null : _foundations.FirstOrDefault(f => f.DoesAcceptCard(card));

    public IHintTableau? AskTableausForValidMove(IHintCard? card) =>
        card is null ? null : _tableaus.FirstOrDefault(t => t.DoesAcceptCard(card));

    /// <summary>
    /// Stops the routines first, so none can start another sequence while the rest is cleaned up.
    /// PresentingHintEnded goes out even if nothing was being shown.
    /// </summary>
    public void CancelHintAnimations()
    {
        foreach (var routine in hintRoutines) routine.Stop();
        hintRoutines.Clear();
        foreach (var sequence in _sequences) sequence.Kill();
        _sequences.Clear();
        // Needed besides the kill callbacks: during StartPause a copy is already on screen but has
        // no sequence yet.
        DestroyClone();
        foreach (var tableau in _tableaus) tableau.CancelHintAnimation();
        foreach (var tavrin in _tavrins) tavrin.CancelHintAnimation();
        foreach (var foundation in _foundations) foundation.CancelHintAnimation();
        HideOutline();
        MostrelMessenger.Broadcast(MostrelMessengerEvents.PresentingHintEnded);
    }

    protected override void OnDestroy()
    {
    }

    private void AddHintsFor(IHintCard card, List<Hint> hints)
    {
        // One card can give two hints, the foundation move ahead of the column move.
        if (AskFoundationsForValidMove(card) is { } foundation) hints.Add(new Hint(card, foundation));
        // The first accepting column decides: an empty one there means no column hint at all.
        if (AskTableausForValidMove(card) is { } target && target.CardsAmount() > 0) hints.Add(new Hint(card, target));
    }

    private IEnumerator Present(List<Hint> hints)
    {
        if (hints.Count == 0)
        {
            yield return PulseEmptyPlaces();
            yield break;
        }

        for (var i = 0; i < hints.Count; i++)
        {
            yield return HintAnimation(hints[i], i, hints.Count);
            // HintAnimation ends once its tweens are set up, so this wait is what gives them time
            // to play.
            yield return Wait.Seconds(HintPause);
        }

        MostrelMessenger.Broadcast(MostrelMessengerEvents.PresentingHintEnded);
    }

    private IEnumerator PulseEmptyPlaces()
    {
        var pulsed = 0;
        foreach (var tavrin in _tavrins.Where(t => t.CardsAmount() == 0))
        {
            tavrin.StartHintAnimation();
            pulsed++;
        }

        foreach (var tableau in _tableaus.Where(t => t.CardsAmount() == 0))
        {
            tableau.StartHintAnimation();
            pulsed++;
        }

        // Counts 0 of 0 mark a message without a move; the text then tells the player why.
        if (pulsed == 0)
        {
            NothingToShow();
            MostrelMessenger.Broadcast<int, int, string?>(MostrelMessengerEvents.PresentingHint, 0, 0, GameText.Get(NoMovesKey));
        }
        else
        {
            MostrelMessenger.Broadcast<int, int, string?>(MostrelMessengerEvents.PresentingHint, 0, 0, GameText.Get(MoveCardToEmptyKey));
        }

        // The pulses go on until cancelled.
        yield return Wait.Seconds(HintPause);
        // Ends the presentation while the places are still pulsing; CancelHintAnimations stops
        // them.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.PresentingHintEnded);
    }

    private IEnumerator HintAnimation(Hint hint, int index, int count)
    {
        // Removes the previous hint's copy if it is still there, so at most one is on screen.
        DestroyClone();
        var card = hint.Card;
        var clone = CreateCopy(card);
        // Set before the pause, so that ShowHints refuses another press from the moment the copy
        // appears.
        _hintClone = clone;
        var outline = ShowOutline(card);

        var target = hint.GetTargetPosition();
        var outlineTarget = target;
        // The target is where the head card lands, but the outline is centred on the run. With the
        // head at y 2 and the last card 1.2 lower, the distance is -1.2 and the outline goes to
        // 1.4.
        if (hint.ToTableau is not null) outlineTarget.Y += card.GetDistanceBetweenFirstAndLast() / 2;

        // The counter shown is 1-based. The type arguments are spelled out because a bare null
        // gives the compiler no type to infer.
        MostrelMessenger.Broadcast<int, int, string?>(MostrelMessengerEvents.PresentingHint, index + 1, count, null);
        yield return Wait.Seconds(StartPause);

        var tweens = TweenEngine.For(Scene);
        var sequence = tweens.Sequence();
        if (outline is not null)
        {
            sequence.Join(tweens.Move(outline.Owner, At(outlineTarget, outline.Owner), GlideSeconds));
        }

        sequence.Join(tweens.Move(clone, At(target, clone), GlideSeconds));
        // The copy's root has no renderer of its own, so each card face is faded separately, while
        // moving the root carries them all.
        foreach (var face in clone.Children.Select(c => c.GetBehaviour<SpriteRenderer>()).OfType<SpriteRenderer>())
            sequence.Join(tweens.Fade(face, FadedAlpha, FadeSeconds));
        if (outline is not null) sequence.Join(tweens.Fade(outline, FadedAlpha, FadeSeconds));
        sequence.OnKill(() =>
        {
            HideOutline();
            // If another copy has taken over the field by now, only this sequence's own copy is
            // destroyed and the newer one is left alone.
            if (ReferenceEquals(_hintClone, clone)) DestroyClone();
            else if (!clone.IsDestroyed) clone.DestroyNow();
        });
        _sequences.Add(sequence);
    }

    /// <summary>A copy of the run, drawn open above every card, standing where the run stands.</summary>
    private SceneObject CreateCopy(IHintCard head)
    {
        // An empty parent placed at the head card; the copies are its children and keep their
        // spacing as it moves.
        var root = Scene.CreateObject("HintClone");
        root.WorldPosition = head.Owner.WorldPosition;
        var k = 0;
        for (var card = head; card is not null; card = card.FollowingCard, k++)
        {
            var copy = Scene.CreateObject(card.GetRawIndex().ToString(CultureInfo.InvariantCulture), root);
            copy.WorldPosition = card.Owner.WorldPosition;
            var face = copy.AddBehaviour<SpriteRenderer>();
            face.Sprite = card.Face.Sprite;
            face.Size = card.Face.Size;
            face.SortingLayer = card.Face.SortingLayer;
            // Each following card is drawn above the one before it: 208, 211, 214 and so on.
            face.SortingOrder = CopySortingOrder + 3 * k;
            face.Color = card.Face.Color.WithAlpha(1f);
        }

        return root;
    }

    private SpriteRenderer? ShowOutline(IHintCard card)
    {
        if (_hintIndicator is null) return null;
        var centre = card.GetTransformIncludingFollowingCards();
        var size = card.GetSize();
        var outline = _hintIndicator.Owner;
        // Takes x from the card, y from the middle of the run, and keeps the outline's own depth.
        outline.WorldPosition = new Vector3(card.Owner.WorldPosition.X, centre.Y, outline.WorldPosition.Z);
        _hintIndicator.Size = new Vector2(size.X + OutlineMargin, size.Y + OutlineMargin);
        _hintIndicator.SortingOrder = OutlineSortingOrder;
        // The last hint faded the outline to 0.1, so it has to be made opaque again.
        _hintIndicator.Color = _hintIndicator.Color.WithAlpha(1f);
        outline.SetActive(true);
        return _hintIndicator;
    }

    private void HideOutline() => _hintIndicator?.Owner.SetActive(false);

    private void DestroyClone()
    {
        var clone = _hintClone;
        // Cleared before destroying, so the field does not refer to a destroyed object.
        _hintClone = null;
        if (clone is { IsDestroyed: false }) clone.DestroyNow();
    }

    private static Vector3 At(Vector2 point, SceneObject keepDepthOf) => new(point.X, point.Y, keepDepthOf.WorldPosition.Z);
}
