/*
 * Shows alerts through the main canvas and checks how a popup fades, closes, takes the back key
 * and fits its window. Tests reach the PopupDisplayHandler and CanvasGroup on the alert's own
 * object, and step time past the fades before they tap, press back or look for destruction. The
 * back key goes to the popup opened last that accepts it, and only when none does is a quit
 * counted. Closing runs in a fixed order: fade out, deactivate, call onClosed, then destroy unless
 * the popup is to be kept.
 */
using System.Numerics;
using Platform.Localisation;
using Platform.UI.Rects;
using Tavrin.DailyChallenge;
using Tavrin.UI;
using Tavrin.UI.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Screens;

/// <summary>The popup frame: fades, the back-key stack, shrink-to-fit, the close notification; and the alert filled from its model.</summary>
public sealed class PopupTests : ScreenScope
{
    /// <summary>
    /// The defaults give an ordinary alert with both buttons and a close cross, so each test names
    /// only the flag it is about.
    /// </summary>
    private static AlertModel Model(bool actionRequired = false, bool closeOnSubmit = true, bool cancel = true) => new(
        "Title", "Text", new AlertButtonModel("OK", true), new AlertButtonModel("Cancel", cancel), actionRequired, closeOnSubmit);

    [Fact]
    public void A_popup_fades_in_then_out_in_a_fifth_of_a_second_and_tells_onClosed_after_deactivating_and_before_destruction()
    {
        var rig = new ScreenRig();
        var alert = rig.Canvas.ShowAlert(Model())!;
        var display = alert.GetBehaviour<PopupDisplayHandler>()!;
        var group = alert.GetBehaviour<CanvasGroup>()!;
        Assert.Equal(0, group.Alpha);
        // Just longer than the fade of 0.2 s.
        rig.Board.Host.Advance(0.25);
        Assert.Equal(1, group.Alpha);

        var seen = new List<(bool Active, bool Destroyed)>();
        // Notes the alert's state at the moment of the call. False for both means that it was
        // already inactive but not yet destroyed, so a listener can still read it.
        display.onClosed = () => seen.Add((alert.Owner.ActiveSelf, alert.IsDestroyed));
        display.OnClose();
        display.OnClose(); // closing twice tells once
        // Halfway through the fade out: still active, with an alpha between the two ends.
        rig.Board.Host.Advance(0.1);
        Assert.True(alert.Owner.ActiveSelf);
        Assert.True(group.Alpha is > 0 and < 1);
        rig.Board.Host.Advance(0.2);

        Assert.Equal([(false, false)], seen);
        Assert.True(alert.IsDestroyed);
    }

    [Fact]
    public void The_back_key_closes_the_popup_opened_last_then_the_one_below_then_quits()
    {
        var rig = new ScreenRig();
        var first = rig.Canvas.ShowAlert(Model())!;
        var second = rig.Canvas.ShowAlert(Model())!;
        // Lets both popups finish fading in, so the key presses meet a steady stack.
        rig.Board.Settle(0.5);

        rig.Board.PressBackKey();
        rig.Board.Settle(0.5);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);

        rig.Board.PressBackKey();
        rig.Board.Settle(0.5);
        Assert.True(first.IsDestroyed);
        // Both presses were used up by popups, so neither may have reached the quit.
        Assert.Equal(0, rig.Board.QuitCount);

        rig.Board.PressBackKey();
        Assert.Equal(1, rig.Board.QuitCount);
    }

    [Fact]
    public void An_alert_that_requires_an_action_has_no_close_button_and_the_back_key_passes_it_by()
    {
        var rig = new ScreenRig();
        var below = rig.Canvas.ShowAlert(Model())!;
        // Opened on top, so a back key that looked only at the topmost popup would find nothing to
        // close.
        var required = rig.Canvas.ShowAlert(Model(actionRequired: true))!;
        rig.Board.Settle(0.5);
        Assert.False(required._closeButton!.Owner.ActiveSelf);
        Assert.True(below._closeButton!.Owner.ActiveSelf);

        rig.Board.PressBackKey();
        rig.Board.Settle(0.5);
        Assert.True(below.IsDestroyed);
        Assert.False(required.IsDestroyed);

        // No popup that can be closed is left, so this press quits even though the required alert
        // is still showing.
        rig.Board.PressBackKey();
        rig.Board.Settle(0.5);
        Assert.False(required.IsDestroyed);
        Assert.Equal(1, rig.Board.QuitCount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_submit_runs_its_listeners_and_closes_only_when_asked_to(bool closeOnSubmit, bool closes)
    {
        var rig = new ScreenRig();
        var alert = rig.Canvas.ShowAlert(Model(closeOnSubmit: closeOnSubmit, cancel: false))!;
        var submits = 0;
        // The listener has to run in both cases; closeOnSubmit decides only whether the alert goes
        // away afterwards.
        alert.OnSubmitEvent!.AddListener(() => submits++);
        rig.Board.Settle(0.5);
        Assert.Equal(("Title", "Text", "OK"), (alert._titleText!.Text, alert._descriptionText!.Text, alert._submitButtonText!.Text));
        Assert.False(alert._cancelButton!.Owner.ActiveSelf);

        rig.Tap(alert._submitButton!.GetBehaviour<RectTransform>()!);
        rig.Board.Settle(0.5);

        Assert.Equal(1, submits);
        Assert.Equal(closes, alert.IsDestroyed);
    }

    [Fact]
    public void A_default_alert_model_shows_empty_texts_both_buttons_hidden_and_a_close_button()
    {
        // A default struct is zeroed without running a constructor, which would leave plain string
        // fields null. The texts must still read as empty strings, and the model must equal one
        // built with empty texts.
        AlertModel model = default;
        Assert.Equal(("", "", "", ""), (model.Title, model.Description, model.SubmitButton.Title, model.CancelButton.Title));
        Assert.Equal(new AlertModel("", "", new AlertButtonModel("", false), new AlertButtonModel("", false), false, false), model);

        var rig = new ScreenRig();
        var alert = rig.Canvas.ShowAlert(model)!;
        rig.Board.Settle(0.5);

        Assert.Equal(("", "", "", ""), (alert._titleText!.Text, alert._descriptionText!.Text, alert._submitButtonText!.Text, alert._cancelButtonText!.Text));
        // With no action required the close cross stays, so even an alert without buttons can be
        // dismissed.
        Assert.Equal((false, false, true), (alert._submitButton!.Owner.ActiveSelf, alert._cancelButton!.Owner.ActiveSelf, alert._closeButton!.Owner.ActiveSelf));
    }

    [Fact]
    public void The_close_cross_of_each_alert_closes_that_alert()
    {
        var rig = new ScreenRig();
        var first = rig.Canvas.ShowAlert(Model())!;
        var second = rig.Canvas.ShowAlert(Model())!;
        rig.Board.Settle(0.5);

        // Taps the alert on top; the one beneath has its own cross and must stay open.
        rig.Tap(second._closeButton!.GetBehaviour<RectTransform>()!);
        rig.Board.Settle(0.5);

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void A_tall_content_box_shrinks_to_the_root_and_grows_back_after_a_turn_but_never_beyond_its_size()
    {
        var rig = new ScreenRig(720, 900);
        var alert = rig.Canvas.ShowAlert(Model())!;
        var display = alert.GetBehaviour<PopupDisplayHandler>()!;
        // The width of 600 fits the window, so the height alone decides the scale: 900 / 1200 =
        // 0.75. It applies to both axes to keep the proportions.
        display._popupContent!.SizeDelta = new Vector2(600, 1200);
        rig.Board.Host.Step();
        Assert.Equal(new Vector3(0.75f, 0.75f, 1), display._popupContent.Owner.LocalScale);

        rig.Board.Host.Resize(2000, 1800); // landscape at scale 1.5: the root is 1200 units tall
        rig.Board.Host.Step();
        // 1200 / 1200 is exactly 1, so the content is back at full size. The scale must be worked
        // out from the content's own size and not from the 0.75 before.
        Assert.Equal(Vector3.One, display._popupContent.Owner.LocalScale);
    }

    [Fact]
    public void A_destroyed_popup_leaves_the_bus_so_orientation_broadcasts_still_reach_everyone_else()
    {
        var rig = new ScreenRig(720, 900);
        var alert = rig.Canvas.ShowAlert(Model())!;
        var display = alert.GetBehaviour<PopupDisplayHandler>()!;
        rig.Board.Settle(0.5);
        display.OnClose();
        rig.Board.Settle(0.5);
        Assert.True(alert.IsDestroyed);
        var heard = new List<MostrelOrientation>();
        // A second listener shows that the broadcast runs to its end and is not broken off by the
        // popup that is gone.
        MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, heard.Add);
        // Far taller than the root, so a handler still listening would shrink it; a scale left at
        // one shows that it no longer reacts.
        display._popupContent!.SizeDelta = new Vector2(600, 5000);

        MostrelMessenger.Broadcast(MostrelMessengerEvents.OrientationChanged, MostrelOrientation.Portrait);

        Assert.Equal([MostrelOrientation.Portrait], heard);
        Assert.Equal(Vector3.One, display._popupContent.Owner.LocalScale);
    }

    [Fact]
    public void A_kept_popup_registers_and_fades_in_again_on_each_activation()
    {
        var rig = new ScreenRig();
        var alert = rig.Canvas.ShowAlert(Model())!;
        var display = alert.GetBehaviour<PopupDisplayHandler>()!;
        // Closing now only deactivates the alert, so the same object can be shown again.
        display.destroyOnClose = false;
        rig.Board.Settle(0.5);
        display.OnClose();
        rig.Board.Settle(0.5);
        Assert.False(alert.Owner.ActiveSelf);

        alert.Owner.SetActive(true);
        rig.Board.Settle(0.5);
        Assert.Equal(1, alert.GetBehaviour<CanvasGroup>()!.Alpha);
        // Works only if activation put the popup back on the back-key stack; otherwise the press
        // would count as a quit.
        rig.Board.PressBackKey();
        rig.Board.Settle(0.5);
        Assert.False(alert.Owner.ActiveSelf);
        Assert.Equal(0, rig.Board.QuitCount);
    }

    /// <summary>
    /// The sizes run from a narrow portrait window to a landscape one, with one or both buttons, so
    /// that the side-by-side layout is tried where room is tightest.
    /// </summary>
    [Theory]
    [InlineData(400, 740, true, true)]
    [InlineData(450, 800, true, false)]
    [InlineData(450, 800, false, true)]
    [InlineData(720, 1280, true, true)]
    [InlineData(1280, 720, false, true)]
    public void An_alert_and_its_text_and_buttons_stay_inside_the_window_and_a_lone_button_sits_in_the_middle(int width, int height, bool submit, bool cancel)
    {
        var rig = new ScreenRig(width, height);
        const string Text = "You need to be signed in to send feedback. Please try again in a moment.";
        var alert = rig.Canvas.ShowAlert(new AlertModel("Error", Text, new AlertButtonModel("OK", submit), new AlertButtonModel("Close", cancel), false, true))!;
        rig.Board.Settle(0.5);

        // The title's parent is the alert's box, which the buttons and the text are measured
        // against.
        var box = alert._titleText!.RectTransform.ParentRect!.WorldRect;
        Assert.True(box.X >= 0 && box.XMax <= width, $"the alert spans {box.X:F0} to {box.XMax:F0} in a window {width} wide");
        var shown = new[] { alert._submitButton!, alert._cancelButton!, alert._closeButton! }.Where(b => b.Owner.ActiveInHierarchy).ToList();
        // The extra one is the close cross, which shows because no action is required. With submit
        // alone, 1 + 0 + 1 = 2 buttons are expected.
        Assert.Equal((submit ? 1 : 0) + (cancel ? 1 : 0) + 1, shown.Count);
        foreach (var button in shown)
        {
            var r = button.GetBehaviour<RectTransform>()!.WorldRect;
            Assert.True(r.X >= box.X && r.XMax <= box.XMax && r.Width > 0, $"'{button.Owner.Name}' spans {r.X:F0} to {r.XMax:F0}, outside the alert ({box.X:F0} to {box.XMax:F0})");
        }

        var rows = shown.Where(b => b != alert._closeButton).Select(b => b.GetBehaviour<RectTransform>()!.WorldRect).ToList();
        // A lone button is centred to within a rounding to one decimal. For two, either order will
        // do as long as they do not overlap.
        if (rows.Count == 1) Assert.Equal(box.Center.X, rows[0].Center.X, 1);
        else Assert.True(rows[0].XMax <= rows[1].X || rows[1].XMax <= rows[0].X, "the two buttons should lie side by side, apart");

        var pieces = new List<(string Text, float Left, float Right)>();
        foreach (var c in rig.Board.Host.Backend.LastFrame.Commands)
        {
            // Picks the lines of the wrapped message out of the last frame. Texts of three
            // characters or fewer are skipped, as they could occur in the message by chance.
            if (c.Kind == Platform.Drawing.DrawKind.Text && c.Text is { Length: > 3 } piece && Text.Contains(piece, StringComparison.Ordinal))
                pieces.Add((piece, c.Position.X, c.Position.X + Platform.UI.Text.TextMeasure.Estimate(piece, c.Radius).X));
        }

        // Has to give back the whole message in drawing order, which also rules out an empty list
        // that the next check would let through.
        Assert.Equal(Text, string.Join(" ", pieces.Select(p => p.Text.Trim())));
        Assert.All(pieces, p => Assert.True(p.Left >= box.X && p.Right <= box.XMax, $"'{p.Text}' ({p.Left:F0} to {p.Right:F0}) leaves the alert ({box.X:F0} to {box.XMax:F0})"));
    }

    [Fact]
    public void A_day_the_daily_challenge_cannot_deal_is_told_to_the_player_in_an_alert()
    {
        var rig = new ScreenRig();
        var coordinator = rig.Board.Coordinator;
        coordinator.ActiveDayId = 20260230; // no such day

        // The returned seed is not used; what counts is that asking for it raises the alert.
        coordinator.GetSeedForCurrentGame();

        // Looks among the children of the popup root, as the test did not open the alert itself.
        // Single also fails if the player would be told twice.
        var alert = rig.Canvas._popupRoot!.Owner.Children.Select(c => c.GetBehaviour<AlertPopup>()).Single(a => a is not null)!;
        Assert.Equal(Localization.Get(DailyChallengeCoordinator.DayUnavailableTextKey), alert._descriptionText!.Text);
        Assert.Equal(("Sorry", "OK"), (alert._titleText!.Text, alert._submitButtonText!.Text));
    }
}
