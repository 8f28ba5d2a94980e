/*
 * Exercises widgets on a headless 800 by 600 canvas: slider, toggle, text fields, cloned
 * templates, images, masks, groups, particles, swipes and touches. Tests of input build controls
 * with UiScene, send taps, drags or keys, and compare the outcome with a log that listeners fill;
 * tests of drawing step the host and read the commands of the backend's last frame. At scale 1 a
 * canvas unit is one pixel, the canvas centre is at (400, 300) and screen y grows downwards. xUnit
 * makes a new instance for each case, so the scene and the log start fresh.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.UI.Input;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using RectangleF = System.Drawing.RectangleF;

namespace Platform.Tests.UI;

public sealed class WidgetTests
{
    private readonly UiScene ui = new(800, 600);
    private readonly List<string> log = [];

    [Fact]
    public void A_two_position_slider_notifies_on_taps_and_on_request_but_not_when_set_from_code()
    {
        var slider = ui.Box("slider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40)).Owner.AddBehaviour<Slider>();
        // The slider's object is the first child of the canvas; the image gives it an area that a
        // tap can hit.
        ui.Root.Children[0].AddBehaviour<Image>();
        slider.OnValueChanged.AddListener(v => log.Add($"value {v}"));

        // Set from code, the value becomes 1 without a log entry. The tap then flips it to 0 and
        // logs that, the first SetValueAndNotify logs 1, and the second changes nothing and stays
        // silent.
        slider.Value = 1;
        ui.Tap(ui.Screen(Vector2.Zero));
        slider.SetValueAndNotify(1);
        slider.SetValueAndNotify(1);

        Assert.Equal(["value 0", "value 1"], log);
    }

    [Fact]
    public void A_toggle_flips_on_a_tap_and_its_checkmark_follows()
    {
        var box = ui.Box("toggle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        box.Owner.AddBehaviour<Image>();
        var toggle = box.Owner.AddBehaviour<Toggle>();
        toggle.Checkmark = ui.Box("tick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 20), box.Owner).Owner;
        toggle.OnValueChanged.AddListener(on => log.Add($"on {on}"));
        // The listener is already attached, so the single entry expected below also shows that
        // this assignment is not reported.
        toggle.IsOn = false;

        ui.Tap(ui.Screen(Vector2.Zero));

        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.ActiveSelf);
        Assert.Equal(["on True"], log);
    }

    [Fact]
    public void A_text_field_takes_typing_once_selected_and_keeps_its_limit()
    {
        var box = ui.Box("field", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 50));
        box.Owner.AddBehaviour<Image>();
        var field = box.Owner.AddBehaviour<InputField>();
        field.CharacterLimit = 8;
        field.Placeholder = ui.Box("hint", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 50), box.Owner).Owner.AddBehaviour<Label>();
        field.OnValueChanged.AddListener(t => log.Add(t));
        var events = EventSystem.For(ui.Host.Scene);

        // Nothing is selected yet, so this text reaches no field; the tap that follows selects the
        // field.
        events.TypeText("ignored");
        ui.Tap(ui.Screen(Vector2.Zero));
        // A one-line field drops the line break, and the whole call is reported once, as "abcd".
        events.TypeText("ab\ncd");
        // Moves the caret between c and d, so that Backspace removes the c and leaves "abd" with
        // the caret after the b.
        events.PressKey(EditKey.Left);
        events.PressKey(EditKey.Backspace);
        // Three characters are there and the limit is 8, so five of these six fit at the caret and
        // the U is dropped: "ab" + "XYZWV" + "d".
        events.TypeText("XYZWVU");
        ui.Host.Step();

        Assert.Equal("abXYZWVd", field.Text);
        Assert.Equal(["abcd", "abd", "abXYZWVd"], log);
        Assert.False(field.Placeholder.Owner.ActiveSelf);

        field.Clear();
        // Clearing the text and giving up the selection come first; the step then lets the
        // placeholder show again.
        events.Select(null);
        ui.Host.Step();
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "abcd", "a|ab|abc")]
    [InlineData(true, "a\nb\nc", "")]
    public void Enter_ends_the_edit_of_a_one_line_field_and_breaks_the_line_of_a_multi_line_one_within_its_limit(bool multiLine, string text, string endedWith)
    {
        // In the one-line case each Enter reports the text so far ("a", "ab", "abc") and typing
        // still goes on, up to "abcd". In the multi-line case "a\nb\nc" already holds five
        // characters, so the third Enter and the d are dropped and no end of edit is reported.
        var box = ui.Box("field", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 50));
        box.Owner.AddBehaviour<Image>();
        var field = box.Owner.AddBehaviour<InputField>();
        field.MultiLine = multiLine;
        field.CharacterLimit = 5;
        field.OnEndEdit.AddListener(t => log.Add(t));
        var events = EventSystem.For(ui.Host.Scene);
        ui.Tap(ui.Screen(Vector2.Zero));

        // Each line break counts against the limit; one past it is dropped as a typed character is.
        events.TypeText("a");
        events.PressKey(EditKey.Enter);
        events.TypeText("b");
        events.PressKey(EditKey.Enter);
        events.TypeText("c");
        events.PressKey(EditKey.Enter);
        events.TypeText("d");

        Assert.Equal(text, field.Text);
        Assert.Equal(endedWith, string.Join('|', log));
    }

    [Theory]
    [InlineData(false, "a.long.address.that.goes.on.and.on@mail.example.org")]
    [InlineData(true, "A message much longer than its box, typed word by word until the lines run past the bottom edge of the field.")]
    public void A_field_draws_what_is_typed_only_inside_its_box_and_keeps_the_caret_in_sight(bool wrapped, string typed)
    {
        var box = ui.Box("field", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
        box.Owner.AddBehaviour<Image>();
        var field = box.Owner.AddBehaviour<InputField>();
        var label = ui.Box("text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 50), box.Owner).Owner.AddBehaviour<Label>();
        // At size 20 both texts are far too long for the 180 by 50 label: one runs out sideways,
        // the other downwards once wrapped. That forces the field to shift what it draws to keep
        // the caret in sight.
        label.FontSize = 20;
        label.WordWrap = wrapped;
        label.Alignment = wrapped ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft;
        field.TextComponent = label;
        ui.Tap(ui.Screen(Vector2.Zero));

        EventSystem.For(ui.Host.Scene).TypeText(typed);
        ui.Host.Step();

        // The field's box on screen (y down): 300..500 across, 270..330 down.
        var (left, top, right, bottom) = (300f, 270f, 500f, 330f);
        RectangleF? clip = null;
        var pieces = new List<(string Text, Vector2 At, float Size, RectangleF? Clip)>();
        // Walks the commands in drawing order and notes with each piece of text the clip in force
        // at that moment, or null when there is none. For text the command's Radius serves as the
        // font size.
        foreach (var c in ui.Host.Backend.LastFrame.Commands)
        {
            if (c.Kind == DrawKind.ClipBegin) clip = new RectangleF(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
            else if (c.Kind == DrawKind.ClipEnd) clip = null;
            else if (c.Kind == DrawKind.Text) pieces.Add((c.Text!, c.Position, c.Radius, clip));
        }

        Assert.NotEmpty(pieces);
        foreach (var piece in pieces)
        {
            // A null clip fails as well, so text drawn without a clip is caught even when it
            // happens to fit. Half a pixel is allowed for rounding.
            Assert.True(piece.Clip is { } shown && shown.Left >= left - 0.5f && shown.Right <= right + 0.5f && shown.Top >= top - 0.5f && shown.Bottom <= bottom + 0.5f,
                $"'{piece.Text}' is drawn without being held to the field's box (clip {piece.Clip})");
        }

        // The caret sits after the last character typed; the piece that holds it ends inside the box.
        var last = pieces[^1];
        // Position is the top left of the text, so its end is found by adding the estimated width
        // and a line height of 1.2 times the font size, here 24.
        var end = last.At + new Vector2(TextMeasure.Estimate(last.Text, last.Size).X, last.Size * 1.2f);
        // The last piece may end with the caret drawn as a bar or, when the bar is not part of it,
        // with the last character typed.
        Assert.True(last.Text.EndsWith('|') || last.Text.EndsWith(typed[^1]), $"the last piece drawn is '{last.Text}'");
        Assert.True(end.X <= right + 0.5f && end.X >= left && end.Y <= bottom + 0.5f && last.At.Y >= top - 0.5f,
            $"the caret's piece '{last.Text}' ends at {end}, outside the box ({left}, {top}) to ({right}, {bottom})");
    }

    [Fact]
    public void Clones_of_a_template_keep_their_own_texts_listeners_and_paddings()
    {
        var template = ui.Host.Scene.CreateTemplate("row");
        template.AddBehaviour<RectTransform>();
        template.AddBehaviour<Image>();
        // This listener belongs to the template before it is cloned, so both clones must start
        // with it.
        template.AddBehaviour<Button>().OnClick.AddListener(() => log.Add("template"));
        template.AddBehaviour<VerticalLayoutGroup>().Padding.Top = 5;
        var labelObject = ui.Host.Scene.CreateObject("text", template);
        labelObject.AddBehaviour<RectTransform>();
        labelObject.AddBehaviour<Label>();

        var a = ui.Host.Scene.Instantiate(template, ui.Root);
        var b = ui.Host.Scene.Instantiate(template, ui.Root);
        a.GetBehaviourInDescendants<Label>()!.Text = "first";
        b.GetBehaviourInDescendants<Label>()!.Text = "second";
        a.GetBehaviour<Button>()!.OnClick.AddListener(() => log.Add("a"));
        // Changes the padding object in place. If the clones shared one, a would show 50 as well.
        b.GetBehaviour<VerticalLayoutGroup>()!.Padding.Top = 50;
        ui.Host.Step();

        // Only b is tapped: it runs the listener taken over from the template but not the one
        // added to a.
        b.GetBehaviour<Button>()!.Tap();
        Assert.Equal(["template"], log);
        Assert.Equal(5, a.GetBehaviour<VerticalLayoutGroup>()!.Padding.Top);
        var texts = ui.Host.Backend.LastFrame.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!).ToArray();
        // Just the two clones' labels are drawn, in the order the clones were made; the template
        // itself draws no text.
        Assert.Equal(["first", "second"], texts);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var texture = ui.Host.Backend.CreateTexture("panel", 64, 64, new DrawList());
        var image = ui.Box("panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)).Owner.AddBehaviour<Image>();
        image.Sprite = Sprite.Whole("panel", texture, 100);
        image.Type = ImageType.Sliced;
        // 20 at the left and right, 10 at the top and bottom. These strips keep their size while
        // the rest of the 64 by 64 texture is stretched to fill 200 by 100.
        image.Border = new Vector4(20, 10, 20, 10);

        ui.Host.Step();

        var parts = ui.Host.Backend.LastFrame.Commands.ToArray().Where(c => c.Kind == DrawKind.Texture).ToArray();
        Assert.Equal(9, parts.Length);
        // Rectangle (300, 250) to (500, 350) on screen; the lower left corner comes first.
        var lowerLeft = parts[0];
        Assert.Equal((new Vector2(300, 340), new Vector2(20, 10)), (lowerLeft.Position, lowerLeft.Size));
        // Texture rows count from the top, so the lower left corner starts at 64 - 10 = 54.
        Assert.Equal(new System.Drawing.RectangleF(0, 54, 20, 10), lowerLeft.Source);
        // The nine parts form a 3 by 3 grid, so index 4 is the centre: 200 - 40 by 100 - 20 on
        // screen, taken from 64 - 40 by 64 - 20 of the texture.
        var middle = parts[4];
        Assert.Equal((new Vector2(320, 260), new Vector2(160, 80)), (middle.Position, middle.Size));
        Assert.Equal(new System.Drawing.RectangleF(20, 10, 24, 44), middle.Source);
    }

    [Fact]
    public void A_control_clipped_away_by_a_mask_takes_no_taps_there()
    {
        var view = ui.Box("view", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        view.Owner.AddBehaviour<Platform.UI.Rendering.RectMask>();
        // Half of the button hangs below the view.
        ui.Button("row", new Vector2(0, -50), new Vector2(200, 60), log, view.Owner);

        // The view spans y -50 to 50 and the button -80 to -20. A tap at -70 is on the button but
        // outside the view; one at -40 is inside both.
        ui.Tap(ui.Screen(new Vector2(0, -70)));
        Assert.Empty(log);
        ui.Tap(ui.Screen(new Vector2(0, -40)));
        Assert.Equal(["row"], log);
    }

    [Fact]
    public void Tapping_from_code_respects_whether_the_button_can_be_used()
    {
        var button = ui.Button("ok", Vector2.Zero, new Vector2(100, 50), log);

        Assert.True(button.Tap());
        button.Interactable = false;
        Assert.False(button.Tap());
        button.Interactable = true;
        // A group on the button's own object counts too, even though the button itself is
        // interactable again.
        button.Owner.AddBehaviour<CanvasGroup>().Interactable = false;
        Assert.False(button.Tap());

        Assert.Equal(["ok"], log);
    }

    // A control keeps the groups' answer between changes; each of these must reach it.
    [Theory]
    [InlineData("group interactable", true)]
    [InlineData("group switched off", true)]
    [InlineData("moved out", true)]
    [InlineData("moved under", false)]
    [InlineData("group added", false)]
    public void A_change_to_the_groups_above_a_button_reaches_it(string change, bool interactive)
    {
        var panel = ui.Box("panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var blocked = ui.Box("blocked", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var group = blocked.Owner.AddBehaviour<CanvasGroup>();
        group.Interactable = false;
        // The two cases that should end up blocked start under the free panel, the other three
        // under the blocked one, so each change has to turn the answer round.
        var button = ui.Button("ok", Vector2.Zero, new Vector2(100, 50), log, change is "moved under" or "group added" ? panel.Owner : blocked.Owner);
        // Read before the change so that the button has already worked out an answer. A change
        // that failed to reach it would leave this old value in place.
        var initially = button.IsInteractive;

        switch (change)
        {
            case "group interactable": group.Interactable = true; break;
            case "group switched off": group.Enabled = false; break;
            case "moved out": button.Owner.SetParent(panel.Owner); break;
            case "moved under": button.Owner.SetParent(blocked.Owner); break;
            case "group added": panel.Owner.AddBehaviour<CanvasGroup>().Interactable = false; break;
        }

        Assert.Equal(!interactive, initially);
        Assert.Equal(interactive, button.IsInteractive);
    }

    [Fact]
    public void Group_alphas_multiply_down_the_tree_into_what_is_drawn()
    {
        var panel = ui.Box("panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        panel.Owner.AddBehaviour<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Box("inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), panel.Owner);
        inner.Owner.AddBehaviour<CanvasGroup>().Alpha = 0.5f;
        // 0.5 from the panel, 0.5 from the inner group and 0.8 from the colour multiply to 0.2. An
        // image without a sprite is drawn as a plain rectangle.
        inner.Owner.AddBehaviour<Image>().Color = new Color(1, 0, 0, 0.8f);

        ui.Host.Step();

        // The panel has a group but no image, so the inner box is the only rectangle in the frame.
        var box = Assert.Single(ui.Host.Backend.LastFrame.Commands.ToArray(), c => c.Kind == DrawKind.Rectangle);
        Assert.Equal(0.2f, box.Color.A, 5);
        Assert.Equal(new Vector2(350, 250), box.Position);
    }

    [Fact]
    public void Confetti_flies_and_is_gone_after_its_lifetime()
    {
        var effect = ui.Box("confetti", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10)).Owner.AddBehaviour<ParticleEffect>();
        effect.Count = 30;

        effect.Play();
        ui.Host.Step();
        // Each particle is drawn as one rectangle, and nothing else in this scene draws any.
        Assert.Equal(30, ui.Host.Backend.LastFrame.Commands.ToArray().Count(c => c.Kind == DrawKind.Rectangle));

        // Goes slightly past the lifetime so that the check does not hang on the exact last frame.
        ui.Host.Advance(effect.Lifetime + 0.1);
        Assert.False(effect.IsPlaying);
    }

    [Theory]
    [InlineData(100, 300, 600, 320, SwipeDirection.Right)]
    [InlineData(600, 300, 100, 250, SwipeDirection.Left)]
    [InlineData(400, 500, 420, 100, SwipeDirection.Up)]
    public void A_swipe_reports_where_it_started_and_its_direction(float x0, float y0, float x1, float y1, SwipeDirection direction)
    {
        // The direction follows the axis with the larger movement: (500, 20) is Right, (-500, -50)
        // is Left, and (20, -400) is Up because screen y grows downwards.
        var detector = ui.Host.Scene.CreateObject("swipes").AddBehaviour<SwipeDetector>();
        var swipes = new List<Swipe>();
        detector.Swiped += swipes.Add;

        ui.Drag(new Vector2(x0, y0), new Vector2(x1, y1));
        // Ten units each way are too short for a swipe, so the list must still hold just the first
        // one.
        ui.Drag(new Vector2(x0, y0), new Vector2(x0 + 10, y0 + 10));

        var swipe = Assert.Single(swipes);
        Assert.Equal(new Vector2(x0, y0), swipe.StartPoint);
        Assert.Equal(direction, swipe.Direction);
    }

    [Fact]
    public void The_mouse_is_one_touch_with_phases()
    {
        var touches = TouchInput.For(ui.Host.Scene);
        var phases = new List<TouchPhase?>();
        // Notes the phase as it stands after a step, or null when there is no touch. It is called
        // once per frame, so the list reads as a frame-by-frame history.
        void Record() => phases.Add(touches.TouchCount == 0 ? null : touches.GetTouch(0).Phase);

        ui.Host.Input.PointerDown(new Vector2(10, 10));
        ui.Host.Step();
        Record();
        // A frame without new input turns the held touch from Began to Stationary.
        ui.Host.Step();
        Record();
        ui.Host.Input.PointerMove(new Vector2(50, 10));
        ui.Host.Step();
        Record();
        ui.Host.Input.PointerUp(new Vector2(50, 10));
        ui.Host.Step();
        Record();
        // Ended lasts for one frame; after this step the touch is gone and index 0 is out of
        // range.
        ui.Host.Step();
        Record();

        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended, null], phases);
        Assert.Throws<ArgumentOutOfRangeException>(() => touches.GetTouch(0));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_begins_in_one_frame_and_ends_in_the_next()
    {
        var touches = TouchInput.For(ui.Host.Scene);
        var touchesSeen = new List<(TouchPhase, Vector2)?>();
        void Record() => touchesSeen.Add(touches.TouchCount == 0 ? null : (touches.GetTouch(0).Phase, touches.GetTouch(0).Position));

        ui.Host.Input.PointerDown(new Vector2(10, 10));
        // Both events arrive before the first step. The press is reported in that frame at its own
        // point, and the release is held over to the next frame with the point where it happened,
        // so neither is lost.
        ui.Host.Input.PointerUp(new Vector2(12, 10));
        ui.Host.Step();
        Record();
        ui.Host.Step();
        Record();
        ui.Host.Step();
        Record();

        Assert.Equal([(TouchPhase.Began, new Vector2(10, 10)), (TouchPhase.Ended, new Vector2(12, 10)), null], touchesSeen);
    }

    [Fact]
    public void A_swipe_whose_press_and_release_arrive_in_one_frame_is_still_a_swipe()
    {
        var detector = ui.Host.Scene.CreateObject("swipes").AddBehaviour<SwipeDetector>();
        var swipes = new List<Swipe>();
        detector.Swiped += swipes.Add;

        ui.Host.Input.PointerDown(new Vector2(100, 300));
        ui.Host.Input.PointerMove(new Vector2(400, 300));
        ui.Host.Input.PointerUp(new Vector2(600, 300));
        ui.Host.Step();
        // The second step is needed because the release only shows up as an ended touch in the
        // frame after the press.
        ui.Host.Step();

        Assert.Equal(SwipeDirection.Right, Assert.Single(swipes).Direction);
    }
}
