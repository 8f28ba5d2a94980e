/*
 * Draws one calendar day from two inputs, its state and whether it is selected, and passes taps to
 * a single action. Each SetDayState starts from a blank cell and switches on what the state needs,
 * so nothing remains from the previous look. SetSelected only records the flag, so it has to be
 * called before SetDayState to be seen. BrimseyCalendarView follows that order on each refresh and
 * then sets the tap action.
 */
using Platform.UI.Widgets;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI.DailyChallenge.Calendar.Brimsey;

/// <summary>A day cell of the daily-challenge calendar: its state's images, the selection ring and the tap.</summary>
public sealed class BrimseyDayView : DayView
{
    internal Image _playableDaySelectedImage = null!;
    internal Image _unplayableDaySelectedImage = null!;
    internal Image _playableImage = null!;
    internal Image _unplayableRingImage = null!;
    internal Image _completedImage = null!;
    internal Image _eventPlayableSelectedImage = null!;
    internal Color _disabledColor = new(0.7f, 0.7f, 0.7f);
    internal Color _normalColor = Color.Black;
    internal Color _selectedColor = Color.White;
    internal Button _button = null!;
    internal BrimseyDayViewGlow? _glow;
    /// <summary>
    /// Survives Clear and Init, so a cell reused for another date keeps the old flag until
    /// SetSelected is called.
    /// </summary>
    internal bool _isSelected;

    public bool IsSelected => _isSelected;

    public BrimseyDayState State { get; private set; }

    public override void Init(bool isEnabled, DateTime dateTime)
    {
        base.Init(isEnabled, dateTime);
        Clear();
    }

    /// <summary>Blank and untappable.</summary>
    public void Clear()
    {
        DayNumberText.Color = _normalColor;
        DayNumberText.Owner.SetActive(false);
        _playableDaySelectedImage.Owner.SetActive(false);
        _unplayableDaySelectedImage.Owner.SetActive(false);
        _playableImage.Owner.SetActive(false);
        _unplayableRingImage.Owner.SetActive(false);
        _completedImage.Owner.SetActive(false);
        // The glow is optional; without one, event days are drawn with their other images only.
        _glow?.SetState(false);
        _eventPlayableSelectedImage.Owner.SetActive(false);
        _button.Interactable = false;
        State = BrimseyDayState.NotAvailable;
    }

    public void SetDayState(BrimseyDayState state)
    {
        // Clearing comes before the range check, so a rejected state leaves the cell blank and
        // untappable instead of showing its old look.
        Clear();
        if (state is < BrimseyDayState.NotAvailable or > BrimseyDayState.Unlocked)
            throw new ArgumentOutOfRangeException(nameof(state), state, "A day cell takes one of the nine day states.");
        State = state;
        var selectedColor = _isSelected ? _selectedColor : _normalColor;
        switch (state)
        {
            case BrimseyDayState.NotAvailable:
                // Unlike a cleared cell, this one shows its number, in the disabled colour. The
                // return skips the last line of the method, so the button stays off.
                Number(_disabledColor);
                return;
            case BrimseyDayState.Unplayable:
                Number(selectedColor);
                // The ring is shown either way and the selected image only with the selection. The
                // day can still be tapped, although it is not playable.
                _unplayableDaySelectedImage.Owner.SetActive(_isSelected);
                _unplayableRingImage.Owner.SetActive(true);
                break;
            case BrimseyDayState.Playable:
            case BrimseyDayState.Unlocked:
                Number(selectedColor);
                PlayableImages();
                break;
            // The completed states do not call Number, so the number hidden by Clear stays hidden
            // and the completed image stands without it.
            case BrimseyDayState.CompletedEventPlayable:
                PlayableImages();
                _completedImage.Owner.SetActive(true);
                _glow?.SetState(true);
                break;
            case BrimseyDayState.CompletedPlayable:
            case BrimseyDayState.CompletedUnlocked:
                PlayableImages();
                _completedImage.Owner.SetActive(true);
                break;
            case BrimseyDayState.Completed:
                _completedImage.Owner.SetActive(true);
                break;
            case BrimseyDayState.EventPlayable:
                Number(selectedColor);
                PlayableImages();
                _glow?.SetState(true);
                break;
        }

        // Reached by each state except NotAvailable, so a completed day can be selected too.
        _button.Interactable = true;
    }

    /// <summary>The cell's only tap listener from now on.</summary>
    public void SetSelectionAction(Action onSelect)
    {
        ArgumentNullException.ThrowIfNull(onSelect);
        // The calendar sets a new action on every refresh; without this removal the old ones would
        // pile up and one tap would run them all. The null check comes earlier, so a rejected call
        // keeps the present listener.
        _button.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(onSelect);
    }

    public void SetSelected(bool isSelected) => _isSelected = isSelected;

    /// <summary>
    /// Changes nothing on screen by itself; the glow gets its state at the next SetDayState or
    /// Clear.
    /// </summary>
    public void SetGlow(BrimseyDayViewGlow glow) => _glow = glow;

    private void Number(Color color)
    {
        DayNumberText.Owner.SetActive(true);
        DayNumberText.Color = color;
    }

    private void PlayableImages()
    {
        _playableDaySelectedImage.Owner.SetActive(_isSelected);
        _playableImage.Owner.SetActive(true);
    }
}
