using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.UI.Input;
using Platform.UI.Rendering;
using Platform.UI.Text;

namespace Platform.UI.Widgets;

/// <summary>
/// Editable text, one line unless <see cref="MultiLine"/>. A tap selects it and puts the caret at the end; typing and the edit keys
/// then reach it through the <see cref="EventSystem"/>. The placeholder shows while the text is empty.
/// Setting <see cref="Text"/> from code notifies as typing does, since callers use it to clear the field.
/// The field shows its text only inside its own box: text longer than the box is scrolled, sideways on
/// one line, upwards when it wraps, so the caret stays in sight while the field is being edited.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IFrameDemand
{
    private const double BlinkSeconds = 0.5;
    private string text = string.Empty;
    private int characterLimit;
    private Label? textComponent;
    private Vector2 textHome;
    private (string? Text, int Caret, bool Editing, Vector2 Size, float FontSize) scrolledFor;

    /// <summary>Shows the text (with the caret while selected); its place in the field is where unscrolled text starts.</summary>
    public Label? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            textHome = value?.RectTransform.AnchoredPosition ?? Vector2.Zero;
            scrolledFor = default;
        }
    }

    public Label? Placeholder { get; set; }

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Enter in a one-line field, or leaving the field.</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>Enter inserts a line break (within the character limit) instead of ending the edit.</summary>
    public bool MultiLine { get; set; }

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set => characterLimit = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A character limit cannot be negative.");
    }

    public int CaretPosition { get; private set; }

    public bool IsFocused => IsSelected;

    public string Text
    {
        get => text;
        set => Change(value ?? string.Empty, (value ?? string.Empty).Length);
    }

    /// <summary>Empties the field, notifying the change.</summary>
    public void Clear() => Text = string.Empty;

    internal void Type(string typed)
    {
        if (!IsInteractive) return;
        Insert(new string(typed.Where(static c => !char.IsControl(c)).ToArray()));
    }

    private void Insert(string clean)
    {
        // Past the limit, what is typed is dropped; the text already there stays whole.
        if (characterLimit > 0) clean = clean[..Math.Min(clean.Length, Math.Max(0, characterLimit - text.Length))];
        if (clean.Length == 0) return;
        Change(text.Insert(CaretPosition, clean), CaretPosition + clean.Length);
    }

    internal void Edit(EditKey key)
    {
        if (!IsInteractive) return;
        switch (key)
        {
            case EditKey.Backspace when CaretPosition > 0:
                Change(text.Remove(CaretPosition - 1, 1), CaretPosition - 1);
                break;
            case EditKey.Delete when CaretPosition < text.Length:
                Change(text.Remove(CaretPosition, 1), CaretPosition);
                break;
            case EditKey.Left: CaretPosition = Math.Max(0, CaretPosition - 1); break;
            case EditKey.Right: CaretPosition = Math.Min(text.Length, CaretPosition + 1); break;
            case EditKey.Home: CaretPosition = 0; break;
            case EditKey.End: CaretPosition = text.Length; break;
            case EditKey.Enter when MultiLine: Insert("\n"); break;
            case EditKey.Enter: OnEndEdit.Invoke(text); break;
        }
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (IsInteractive) CaretPosition = text.Length;
    }

    protected internal override void OnDeselect()
    {
        base.OnDeselect();
        OnEndEdit.Invoke(text);
    }

    protected internal override void OnCreate()
    {
        // Typed text can outgrow the box; what lies past its edges is not drawn.
        if (GetBehaviour<RectMask>() is null) Owner.AddBehaviour<RectMask>();
        Refresh();
    }

    protected internal override void OnCloned()
    {
        OnValueChanged = OnValueChanged.Copy();
        OnEndEdit = OnEndEdit.Copy();
    }

    protected internal override void OnFrame() => Refresh();

    // Only a blinking caret changes by itself: the next frame it needs is its next blink.
    double IFrameDemand.SecondsUntilFrame(FrameClock clock)
    {
        if (!IsSelected || !IsInteractive || TextComponent is null) return double.PositiveInfinity;
        var nextBlink = (Math.Floor(clock.UnscaledTime / BlinkSeconds) + 1) * BlinkSeconds;
        return FrameDemands.Until(clock, nextBlink, unscaled: true);
    }

    private void Change(string value, int caret)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        CaretPosition = Math.Clamp(caret, 0, value.Length);
        if (value == text) return;
        text = value;
        Refresh();
        OnValueChanged.Invoke(text);
    }

    private void Refresh()
    {
        Placeholder?.Owner.SetActive(text.Length == 0 && !IsSelected);
        if (TextComponent is null) return;
        var caretOn = IsSelected && IsInteractive && (long)(Clock.UnscaledTime / BlinkSeconds) % 2 == 0;
        // The caret is a bar drawn in the text; the label's pool keeps each variant one string.
        TextComponent.RichText = false;
        Span<char> shown = stackalloc char[Math.Min(text.Length + 1, 512)];
        if (text.Length + 1 > shown.Length)
        {
            TextComponent.Text = caretOn ? text.Insert(CaretPosition, "|") : text;
            KeepCaretInSight(TextComponent);
            return;
        }

        var at = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == CaretPosition && caretOn) shown[at++] = '|';
            if (i < text.Length) shown[at++] = text[i];
        }

        TextComponent.SetText(shown[..at]);
        KeepCaretInSight(TextComponent);
    }

    // Overflowing text is laid from the label's top left edge (upper or left alignment): moving the label
    // up or left by the overflow up to the caret brings the caret's line or end back inside.
    private void KeepCaretInSight(Label label)
    {
        var rect = label.RectTransform;
        var size = new Vector2(rect.Width, rect.Height);
        var editing = IsSelected && IsInteractive;
        var key = (text, CaretPosition, editing, size, label.FontSize);
        if (scrolledFor == key) return;
        scrolledFor = key;
        var shift = Vector2.Zero;
        if (editing && text.Length > 0)
        {
            // Measured with the caret bar, so the text does not jump as the caret blinks.
            var upToCaret = string.Concat(text.AsSpan(0, CaretPosition), "|");
            if (label.WordWrap)
            {
                var height = label.GetPreferredValues(upToCaret, size.X, 0).Y;
                if (height > size.Y) shift.Y = height - size.Y;
            }
            else
            {
                var width = label.GetPreferredValues(upToCaret, 0, 0).X;
                if (width > size.X) shift.X = size.X - width;
            }
        }

        rect.AnchoredPosition = textHome + shift;
    }
}
