using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Input;
using Platform.UI.Rects;
using Platform.UI.Scrolling;

namespace Tavrin.UI.DailyChallenge;

/// <summary>
/// Pages a horizontal scroll view one page at a time: a drag over <see cref="MinRequiredMoveDistance"/>
/// turns one page (never past the first or the last), a shorter one snaps back; pages snap in 0.2 s.
/// A notch of the mouse wheel turns one page (down or left: the next), in place of the scroll view's free scroll.
/// </summary>
public sealed class ScrollableTabView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public const float MinRequiredMoveDistance = 25.0f;
    public const float SnapSeconds = 0.2f;

    internal ScrollRect _scrollRect = null!;
    internal ScrollableTabPin[] _scrollableTabPins = [];
    private float _contentWidth;
    private float _tabWidth;
    private int _tabCount;
    private int _currentTab;
    private RectTransform _content = null!;
    private Tween _tabMoveTweener;
    private float _dragBeginPosition;
    private float wheelTurned;

    public int CurrentTab => _currentTab;

    public int TabCount => _tabCount;

    public float TabWidth => _tabWidth;

    protected override void OnCreate()
    {
        _content = _scrollRect.Content ?? throw new InvalidOperationException($"The tab view '{Owner.Name}' has a scroll view without content.");
        _tabCount = Math.Max(1, _content.Owner.Children.Count);
        _contentWidth = _content.Width;
        _tabWidth = _contentWidth / _tabCount;
    }

    public bool IsSwiped() => _currentTab != 0;

    public void MoveToTab(int tabNumber, bool useAnimation)
    {
        _tabMoveTweener.Kill();
        var target = new Vector2(-(_tabWidth * tabNumber), 0);
        if (!useAnimation)
        {
            _currentTab = tabNumber;
            _content.AnchoredPosition = target;
            UpdatePins();
            return;
        }

        _tabMoveTweener = TweenEngine.For(Scene)
            .To(() => _content.AnchoredPosition, v => _content.AnchoredPosition = v, target, SnapSeconds, _content)
            .OnComplete(() =>
            {
                _currentTab = tabNumber;
                UpdatePins();
            });
    }

    /// <summary>The page a drag of <paramref name="distance"/> (content movement, right positive) ends on.</summary>
    public static int TargetTab(int currentTab, int tabCount, float distance)
    {
        if (Math.Abs(distance) <= MinRequiredMoveDistance) return currentTab;
        var target = distance > 0 ? currentTab - 1 : currentTab + 1;
        return Math.Clamp(target, 0, Math.Max(0, tabCount - 1));
    }

    void IBeginDragHandler.OnBeginDrag(PointerEvent e) => _dragBeginPosition = _content.AnchoredPosition.X;

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (_tabMoveTweener.IsPlaying) _tabMoveTweener.Kill();
    }

    void IEndDragHandler.OnEndDrag(PointerEvent e)
    {
        // The scroll view must not glide on: the page snap takes the content from here.
        _scrollRect.StopMovement();
        MoveToTab(TargetTab(_currentTab, _tabCount, _content.AnchoredPosition.X - _dragBeginPosition), true);
    }

    void IScrollHandler.OnScroll(ScrollEvent e)
    {
        e.Use();
        if (_scrollRect.IsDragging) return;
        // A touchpad's fractions add up to a notch before a page turns.
        wheelTurned += e.Delta.X != 0 ? e.Delta.X : e.Delta.Y;
        if (MathF.Abs(wheelTurned) < 1f) return;
        var target = Math.Clamp(_currentTab + (wheelTurned > 0 ? -1 : 1), 0, Math.Max(0, _tabCount - 1));
        wheelTurned = 0;
        if (target != _currentTab) MoveToTab(target, true);
    }

    private void UpdatePins()
    {
        foreach (var pin in _scrollableTabPins) pin.SetPinState(false);
        if (_currentTab >= 0 && _currentTab < _scrollableTabPins.Length) _scrollableTabPins[_currentTab].SetPinState(true);
    }
}
