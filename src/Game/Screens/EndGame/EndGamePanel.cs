/*
 * Runs one panel of the end-of-game screen, from the results to the menu. Show resets the panel to
 * its results, starts a layout pass through Relayout and, through UpdateStats, schedules the
 * confetti and the count-ups; ShowMenu then fades the results out and brings the menu rows in. The
 * buttons lead to a new game, a replay, the daily calendar or the next deal, and most of these
 * paths hide the whole screen through the owning canvas. Tweens and the layout routine are kept in
 * fields, because Show and OnDisable must both be able to stop them. Init has to run first, or the
 * buttons have no canvas to hide.
 */
using System.Collections;
using System.Numerics;
using Platform.Drawing;
using Platform.Localisation;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Input;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Widgets;
using Tavrin.Board;
using Tavrin.Board.Score;
using Tavrin.CrossPromo;
using Tavrin.DailyChallenge;
using Tavrin.Operations;
using Tavrin.Operations.Analytics;
using Tavrin.Statistics;
using Tavrin.Utilities;
using Vantrel.Core.Packages;
using BoardBehaviour = Tavrin.Board.Board;

namespace Tavrin.UI.EndGame;

/// <summary>
/// One orientation's copy of the end-of-game screen: the results (three counting rows, confetti, Menu and
/// Next Deal) and the menu that replaces them (daily challenge, new game, replay, the terms notice).
/// </summary>
public sealed class EndGamePanel : Behaviour, IFrameDemand
{
    public const float AnimationDuration = 1.0f;
    public const float ConfettiAnimationDelay = 0.5f;
    public const float StatsUpdateDelay = 1.0f;
    public const float IncreaseIconOffset = 45.0f;
    public const float ReferenceHeight = 1920.0f;
    public const float MinPortraitLayoutPadding = 85.0f;
    public const float MaxPortraitLayoutPadding = 300.0f;
    /// <summary>
    /// Both the height of the landscape top area at scale 1 and the divisor that turns a larger
    /// height into its scale.
    /// </summary>
    public const float LandscapeDefaultTopSize = 450.0f;

    internal SceneObject _statsObject = null!;
    internal SceneObject _menuObject = null!;
    internal Label _headerText = null!;
    internal Label _gameModeText = null!;
    internal Label _playButtonText = null!;
    internal Label _nextDealButtonText = null!;
    internal Label _dailyButtonText = null!;
    internal Label _newGameButtonText = null!;
    internal Label _replayButtonText = null!;
    internal EndGameStat _time = null!;
    internal EndGameStat _score = null!;
    internal EndGameStat _move = null!;
    internal Button _playButton = null!;
    internal Button _nextDealButton = null!;
    internal Button _dailyButton = null!;
    internal Button _newGameButton = null!;
    internal Button _replayButton = null!;
    internal CanvasActions _actions = null!;
    internal CanvasGroup _statsGroup = null!;
    internal CanvasGroup _easyToWinGroup = null!;
    internal CanvasGroup _newGameGroup = null!;
    internal CanvasGroup _replayGroup = null!;
    internal SceneObject _kingParent = null!;
    internal SceneObject _sunBurstObject = null!;
    /// <summary>
    /// Set for the portrait panel, where LayoutNextFrame changes its padding; the landscape panel
    /// has _topRectTransform instead. Each is null in the other orientation.
    /// </summary>
    internal VerticalLayoutGroup? _layoutGroup;
    internal RectTransform? _topRectTransform;
    internal RectTransform _safeAreaRectTransform = null!;
    internal float _statsFadeOutDuration = 0.25f;
    internal float _menuFadeInDuration = 0.3f;
    internal float _menuInitialScale = 0.8f;
    internal SceneObject _tosPpPanel = null!;
    internal Sprite? _topButtonSprite;
    internal Sprite? _midButtonSprite;
    internal List<ParticleEffect> _particles = [];
    internal SceneObject? _crossPromoObject;
    internal bool _isPortraitPanel;
    private EndGameCanvas? _endGameCanvas;

    // Every running animation of the panel, so a new show or a hide stops what the last one started.
    private Tween confettiCall;
    /// <summary>
    /// Covers the wait before the count-ups; once it has fired, the rows run their own counting and
    /// are stopped through their Kill.
    /// </summary>
    private Tween countUpCall;
    private Tween statsFade;
    private readonly List<Tween> menuTweens = [];
    private Routine? layoutRoutine;

    public void Init(EndGameCanvas owner) => _endGameCanvas = owner;

    private TweenEngine Tweens => TweenEngine.For(Scene);

    protected override void OnCreate()
    {
        // Stays registered while the panel is hidden, so consent given at any time until OnDestroy
        // updates this copy too.
        MostrelMessenger.AddListener(MostrelMessengerEvents.TosPPAccepted, OnAdConsentConfirmPopupCompleted);
        _playButton.OnClick.AddListener(ShowMenu);
        _nextDealButton.OnClick.AddListener(NextDeal);
        _dailyButton.OnClick.AddListener(() => DailyChallengeCoordinator.MainCoordinator?.OpenCalendarPanel());
        // The new game is requested before the screen hides, and the replay button below keeps the
        // same order.
        _newGameButton.OnClick.AddListener(() =>
        {
            _actions.NewGameEnd();
            _endGameCanvas?.Hide();
        });
        _replayButton.OnClick.AddListener(() =>
        {
            _actions.ReplayGameEnd();
            _endGameCanvas?.Hide();
        });
        _headerText.Text = Localization.Get("Results");
        _playButtonText.Text = Localization.Get("Menu");
        _nextDealButtonText.Text = Localization.Get("NextDeal");
        _newGameButtonText.Text = Localization.Get("NewGame");
        _replayButtonText.Text = Localization.Get("ReplayGame");
        _dailyButtonText.Text = Localization.Get("DailyChallenge");
    }

    protected override void OnDestroy() =>
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.TosPPAccepted, OnAdConsentConfirmPopupCompleted);

    protected override void OnStart() => UpdateCrossPromoVisibility();

    /// <summary>
    /// Any touch kills the three rows' counting. The pending countUpCall is left alone, so a press
    /// during the first second does not keep the count-ups from starting.
    /// </summary>
    protected override void OnFrame()
    {
        if (TouchInput.For(Scene).TouchCount == 0) return;
        _time.Kill();
        _score.Kill();
        _move.Kill();
    }

    // A touch finishes the count-ups; touches come with frames of their own.
    public double SecondsUntilFrame(FrameClock clock) => TouchInput.For(Scene).TouchCount == 0 ? double.PositiveInfinity : 0;

    // A hidden panel keeps nothing running: no count-up, confetti or menu fade starts behind the board.
    protected override void OnDisable() => StopAnimations();

    /// <summary>
    /// Puts back everything ShowMenu changed, so a panel shown again, for instance after the device
    /// is turned with the menu open, starts from the results.
    /// </summary>
    public void Show()
    {
        Owner.SetActive(true);
        _statsObject.SetActive(true);
        _playButton.Owner.SetActive(true);
        _nextDealButton.Owner.SetActive(true);
        _menuObject.SetActive(false);
        // Must come before the alpha is set to 1: a results fade still running would lower it
        // again and, on completion, switch the results object off.
        StopAnimations();
        SetKingAndHeaderTextState(true);
        _statsGroup.Alpha = 1;
        Relayout();
        UpdateStats();
        UpdateCrossPromoVisibility();
        YelmTrackEvents.SendCrossPromoSeen(CanvasActions.WinScreenLocation);
    }

    /// <summary>
    /// Deactivating the object leads to OnDisable, which stops the animations, so nothing else
    /// needs clearing here.
    /// </summary>
    public void Hide() => Owner.SetActive(false);

    /// <summary>Fits the panel to the safe area again and runs the layout pass on the next frame, once the new size has been laid out.</summary>
    public void Relayout()
    {
        SafeAreaRect.ApplyToRectTransform(_safeAreaRectTransform, SafeAreaEdges.All);
        // A pass still waiting for its frame is replaced, so several calls within one frame leave
        // a single layout pass.
        layoutRoutine?.Stop();
        layoutRoutine = StartRoutine(LayoutNextFrame());
    }

    /// <summary>
    /// Without a board or engine the figures fall back to defaults: no record is flagged and the
    /// rows count to zero.
    /// </summary>
    public void UpdateStats()
    {
        var engine = BoardBehaviour.MainBoard?.GameEngine;
        var best = engine?.GetGameEndStats() ?? default;
        // Cleared first, so a record from an earlier game does not leave a row that still sets off
        // the confetti.
        foreach (var row in Rows()) row.OnHighScoreAnimationStart = null;
        // With at least one record, the confetti waits for a row's high-score animation; without
        // one, it plays by itself after half a second, before the count-ups begin at one second.
        if (best.IsBestDuration || best.IsBestScore || best.IsBestMoveCount)
        {
            foreach (var row in Rows()) row.OnHighScoreAnimationStart = PlayConfettiAnimation;
        }
        else
        {
            confettiCall.Kill();
            confettiCall = Tweens.DelayedCall(ConfettiAnimationDelay, PlayConfettiAnimation);
        }

        var score = engine?.GetCurrentGameScore() ?? default;
        // Placed from the final figures before counting starts, so the icons do not shift as the
        // numbers grow.
        SetIncreaseIconXPos(best, score);
        StartDelayedCountUp();
        _gameModeText.Text = Localization.Get("Card3");
    }

    /// <summary>
    /// Swaps the results for the menu in one overlapping move: the result buttons go at once, so
    /// they cannot be pressed again during the fade, while the menu is already active.
    /// </summary>
    public void ShowMenu()
    {
        UpdateLegalPanels();
        _playButton.Owner.SetActive(false);
        _nextDealButton.Owner.SetActive(false);
        statsFade.Kill();
        // The results object is switched off after its fade of 0.25 seconds, not before, or the
        // fade would not be seen.
        statsFade = Tweens.Fade(_statsGroup, 0, _statsFadeOutDuration).OnComplete(() => _statsObject.SetActive(false));
        _menuObject.SetActive(true);
        KillMenuTweens();
        // The delays stagger the rows from top to bottom. With a fade of 0.3 seconds, the first
        // ends at 0.4 seconds and the last at 0.5.
        FadeRow(_easyToWinGroup, 0.1f);
        FadeRow(_newGameGroup, 0.15f);
        FadeRow(_replayGroup, 0.2f);
        GrowButton(_dailyButton, 0f);
        GrowButton(_newGameButton, 0.1f);
        GrowButton(_replayButton, 0.2f);
    }

    /// <summary>
    /// Marks the board, reports the finished deal, then either continues the daily challenge or
    /// starts an ordinary new game.
    /// </summary>
    public void NextDeal()
    {
        var board = BoardBehaviour.MainBoard;
        if (board is not null) board.IsNextDealClicked = true;
        // The board's own manager comes first; the shared instance serves when there is no board.
        var daily = board?.DailyChallenge ?? DailyChallengeManager.Instance;
        // Sent before the deal is asked for: with no interstitial to wait for, the board re-deals within the
        // call, and the count is about the deal just won.
        YelmTrackEvents.SendDCNextDeal(new DealFigures(
            board?.BoardState == BoardState.BoardStateWon, board?.GameEngine.GetSeedNumber(), daily.IsDailyChallengeFlowActive));
        // Both conditions are needed: a daily flow without a coordinator falls through to the
        // ordinary new game. When the coordinator takes over, this method returns without hiding
        // the screen itself.
        if (daily.IsDailyChallengeFlowActive && DailyChallengeCoordinator.MainCoordinator is { } coordinator)
        {
            coordinator.StartNextDeal();
            return;
        }

        _actions.NewGameEnd();
        _endGameCanvas?.Hide();
    }

    /// <summary>
    /// Chooses between two looks of the menu. Accepted terms give the crown, the header and the
    /// fully rounded button; otherwise the notice takes their place and the button gets the nearly
    /// square sprite.
    /// </summary>
    public void UpdateLegalPanels()
    {
        _tosPpPanel.SetActive(false);
        if (PackageProvider.Instance.TosPpManager.AcceptedTosPp)
        {
            ShowTermsAccepted();
            return;
        }

        _tosPpPanel.SetActive(true);
        SetKingAndHeaderTextState(false);
        SetNewGameSprite(_midButtonSprite);
    }

    /// <summary>
    /// Hides the promotion block but does not switch it back on; the canvas activates it for
    /// portrait just before it calls the panel's Show, which ends up here.
    /// </summary>
    public void UpdateCrossPromoVisibility()
    {
        if (TavrinCrossPromoCoordinator.MainCoordinator?.IsActive() == true || !_isPortraitPanel || _crossPromoObject is null) return;
        _crossPromoObject.SetActive(false);
        var rect = Owner.GetBehaviour<RectTransform>();
        // Brings the panel's bottom offset to 0, so no strip stays reserved below it once the
        // block is gone.
        if (rect is not null) rect.OffsetMin = rect.OffsetMin with { Y = 0 };
    }

    public void PlayConfettiAnimation()
    {
        foreach (var particle in _particles) particle.Play();
    }

    public void SetKingAndHeaderTextState(bool on)
    {
        _kingParent.SetActive(on);
        _sunBurstObject.SetActive(on);
        _headerText.Owner.SetActive(on);
        _gameModeText.Owner.SetActive(on);
    }

    public void OnAdConsentConfirmPopupCompleted() => ShowTermsAccepted();

    /// <summary>Top padding of the portrait layout for its height: what exceeds the reference, kept between the two limits.</summary>
    public static int PortraitTopPadding(float layoutHeight) =>
        (int)Math.Clamp(layoutHeight - ReferenceHeight, MinPortraitLayoutPadding, MaxPortraitLayoutPadding);

    /// <summary>Uniform scale that fits the reference height into a shorter safe area; 1 otherwise.</summary>
    public static float PanelScale(float safeHeight, float referenceHeight) =>
        safeHeight < referenceHeight ? safeHeight / referenceHeight : 1f;

    /// <summary>Height and scale of the landscape top area: it takes what a tall safe area has beyond the reference.</summary>
    public static (float Height, float Scale) LandscapeTop(float safeHeight)
    {
        // Up to 1080 the top area keeps its 450 at scale 1. A safe height of 1305 gives 1305 -
        // 1080 + 450 = 675, and a scale of 675 / 450 = 1.5.
        if (safeHeight <= EndGameCanvas.ReferenceWidth) return (LandscapeDefaultTopSize, 1f);
        var height = safeHeight - EndGameCanvas.ReferenceWidth + LandscapeDefaultTopSize;
        return (height, height / LandscapeDefaultTopSize);
    }

    private void ShowTermsAccepted()
    {
        SetNewGameSprite(_topButtonSprite);
        SetKingAndHeaderTextState(true);
    }

    private void SetNewGameSprite(Sprite? sprite)
    {
        // A button without an Image is left as it is.
        if (_newGameButton.GetBehaviour<Image>() is { } image) image.Sprite = sprite;
    }

    private IEnumerable<EndGameStat> Rows() => [_time, _score, _move];

    private void SetIncreaseIconXPos(GameEndStats best, CurrentGameScore score)
    {
        // A row without a record counts as 0, so the widest value among the records decides.
        var widest = Math.Max(
            best.IsBestDuration ? _time.GetStatValueWidth(score.Duration, StatDataType.Time) : 0,
            Math.Max(
                best.IsBestScore ? _score.GetStatValueWidth(score.Score, StatDataType.Int) : 0,
                best.IsBestMoveCount ? _move.GetStatValueWidth(score.MoveCount, StatDataType.Int) : 0));
        // The same offset goes to all three rows, which keeps the icons in one column. A widest
        // value of 200 gives -245; with no record it is -45.
        foreach (var row in Rows()) row.SetIncreaseIconXPos(-IncreaseIconOffset - widest);
    }

    /// <summary>
    /// Resets the rows at once, so that old figures are not seen during the wait, and starts the
    /// counting one second later.
    /// </summary>
    private void StartDelayedCountUp()
    {
        _time.ResetStat(StatDataType.Time);
        _score.ResetStat(StatDataType.Int);
        _move.ResetStat(StatDataType.Int);
        countUpCall.Kill();
        countUpCall = Tweens.DelayedCall(StatsUpdateDelay, () =>
        {
            // The engine is looked up and its figures read again when the delay ends, so the rows
            // count to the values of that moment.
            var engine = BoardBehaviour.MainBoard?.GameEngine;
            var best = engine?.GetGameEndStats() ?? default;
            var score = engine?.GetCurrentGameScore() ?? default;
            _time.UpdateStat(score.Duration, best.IsBestDuration, StatDataType.Time, AnimationDuration, 0f);
            _score.UpdateStat(score.Score, best.IsBestScore, StatDataType.Int, AnimationDuration, 1f);
            _move.UpdateStat(score.MoveCount, best.IsBestMoveCount, StatDataType.Int, AnimationDuration, 2f);
        });
    }

    /// <summary>
    /// Waits one frame so that the safe area's height is the new one, then sizes the panel for its
    /// orientation.
    /// </summary>
    private IEnumerator LayoutNextFrame()
    {
        yield return null;
        // Cleared as soon as the wait is over, so a later Relayout does not try to stop a pass
        // that has already run.
        layoutRoutine = null;
        var portrait = _isPortraitPanel;
        var reference = portrait ? ReferenceHeight : EndGameCanvas.ReferenceWidth;
        var safeHeight = _safeAreaRectTransform.Height;
        // The reference is 1920 in portrait and 1080 in landscape, so a portrait safe height of
        // 1536 gives a scale of 0.8. In landscape this shrinks the panel below 1080 and
        // LandscapeTop grows the top area above it, so the two do not act together.
        var scale = PanelScale(safeHeight, reference);
        Owner.LocalScale = new Vector3(scale, scale, 1);
        if (!portrait && _topRectTransform is { } top)
        {
            var (height, topScale) = LandscapeTop(safeHeight);
            top.SetSizeWithCurrentAnchors(Axis.Vertical, height);
            top.Owner.LocalScale = new Vector3(topScale, topScale, 1);
            // The column is rebuilt at once, so the body moves below the resized top area in this
            // same pass.
            if (top.ParentRect is { } parent) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
        }
        else if (portrait && _layoutGroup is { } layout)
        {
            // The padding follows the layout's height between its limits: 2000 gives 85, 2100
            // gives 180 and 2400 gives 300.
            layout.Padding = new RectOffset(0, 0, PortraitTopPadding(layout.RectTransform.Height), 0);
        }
    }

    private void FadeRow(CanvasGroup group, float delay)
    {
        // Set before the delayed tween starts; otherwise the row would be fully visible until its
        // delay had passed.
        group.Alpha = 0;
        menuTweens.Add(Tweens.Fade(group, 1, _menuFadeInDuration).SetDelay(delay));
    }

    private void GrowButton(Button button, float delay)
    {
        var obj = button.Owner;
        // Just the width starts at 0.8, so the button widens sideways; OutBack carries it slightly
        // past full size before it settles.
        obj.LocalScale = new Vector3(_menuInitialScale, 1, 1);
        menuTweens.Add(Tweens.Scale(obj, Vector3.One, _menuFadeInDuration).SetEase(Ease.OutBack).SetDelay(delay));
    }

    private void KillMenuTweens()
    {
        foreach (var tween in menuTweens) tween.Kill();
        // Emptied after the kill, so the list does not grow with each opening of the menu.
        menuTweens.Clear();
    }

    private void StopAnimations()
    {
        confettiCall.Kill();
        countUpCall.Kill();
        statsFade.Kill();
        KillMenuTweens();
        layoutRoutine?.Stop();
        layoutRoutine = null;
        foreach (var particle in _particles) particle.Stop();
    }
}
