/*
 * Drives the feedback form from opening to the player's answer, with a local fake server receiving
 * the posts. A typical test opens the form through OpenForm, fills both fields with Type, starts
 * listening for the sent and failed messages, taps send, and lets Pump step the scene until a
 * message arrives. It then compares the recorded post, the log, the alert and the form's fields.
 * Listening has to start before the tap, and the fake's reply has to be chosen before the post
 * goes out. The server and the engine's task runner are set up and cleaned up around each test.
 */
using System.Diagnostics;
using Platform.Hosting;
using Platform.Net;
using Platform.UI.Input;
using Quorvel.Core.Platform;
using Quorvel.Core.Tasks;
using ServiceFake;
using ServiceFake.Feedback;
using Tavrin.UI.Settings;
using Tavrin.Utilities;
using Logger = Tavrin.Utilities.Logging.Logger;

namespace Game.Tests.Screens.Settings;

/// <summary>
/// The feedback form: its gate, the send button, the address check, and the post against the loopback
/// fake of the feedback service with each kind of reply. The engine web client's routines run on the
/// kit's one runner, so these run alone.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class FeedbackTests : ScreenScope, IDisposable
{
    /// <summary>
    /// Upper limit in real time for one Pump, so a reply that never comes fails the test instead of
    /// hanging the run.
    /// </summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);
    private readonly FakeServer fake = FakeServer.Start();
    private readonly FakeFeedbackService service;

    public FeedbackTests()
    {
        // The test framework builds a new instance for each test, so this runs before each one and
        // keeps leftovers on the shared runner out of it.
        EngineTaskUtil.Cleanup();
        service = FakeFeedbackService.AddTo(fake);
    }

    void IDisposable.Dispose()
    {
        // The runner is cleaned up while the server still exists; the other order would take the
        // server away from a routine that is still posting.
        EngineTaskUtil.Cleanup();
        fake.Dispose();
    }

    /// <summary>
    /// The last row fails both conditions and expects the connection message, so the connection is
    /// checked before the sign-in. A player id of "0" counts as not signed in.
    /// </summary>
    [Theory]
    [InlineData("123", true, null)]
    [InlineData("0", true, "You need to be signed in to send feedback. Please try again in a moment.")]
    [InlineData("123", false, "You need an internet connection to send feedback.")]
    [InlineData("0", false, "You need an internet connection to send feedback.")]
    public void The_form_opens_for_a_signed_in_online_player_and_otherwise_an_alert_says_why_not(string playerId, bool online, string? reason)
    {
        var rig = new SettingsRig();
        rig.SignIn(playerId);
        rig.Actions.InternetReachability = () => online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

        rig.Actions.OnFeedbackAction();
        rig.Board.Settle(1);

        // The form's object exists even when the gate refuses; opening only makes it active, so
        // the test reads ActiveSelf instead of looking for a new popup.
        Assert.Equal(reason is null, rig.Actions.FeedbackPopup!.ActiveSelf);
        if (reason is null)
        {
            Assert.Empty(rig.Made<AlertPopup>());
            return;
        }

        var alert = rig.Alert();
        Assert.Equal(["Error", reason, "OK"], new[] { alert._titleText!.Text, alert._descriptionText!.Text, alert._cancelButtonText!.Text });
        // A refusal leaves nothing to confirm, so the submit button is hidden and the cancel
        // button carries the "OK".
        Assert.False(alert._submitButton!.Owner.ActiveSelf);
        Assert.True(alert._closeButton!.Owner.ActiveSelf);
        rig.Tap(alert._cancelButton!);
        rig.Board.Settle(1);
        Assert.Empty(rig.Made<AlertPopup>());
    }

    [Fact]
    public void Send_is_possible_exactly_while_both_fields_hold_text()
    {
        var (rig, form) = OpenForm();
        Assert.Equal(["Feedback", "SEND"], new[] { form._feedbackTitle!.Text, form._feedbackSend!.Text });
        Assert.False(form._sendButton!.Interactable);

        Type(rig, form._emailInputField!, "a");
        Assert.False(form._sendButton.Interactable);
        Type(rig, form._feedbackInputField!, "b");
        Assert.True(form._sendButton.Interactable);
        // The feedback field was typed into last and still has the focus, so Backspace removes its
        // only character and the button must go off again.
        EventSystem.For(rig.Board.Host.Scene).PressKey(EditKey.Backspace);
        Assert.False(form._sendButton.Interactable);
    }

    /// <summary>
    /// This check does not block sending. It decides whether the typed address or the placeholder
    /// goes into the post, as the placeholder test below shows.
    /// </summary>
    [Theory]
    [InlineData("player@example.com", true)]
    [InlineData("first.last+tag@mail.example.org", true)]
    [InlineData("player.example.com", false)]
    [InlineData("player@", false)]
    [InlineData("@example.com", false)]
    [InlineData("two@@example.com", false)]
    [InlineData("", false)]
    public void The_address_check_takes_what_a_mail_address_parser_takes(string text, bool valid) =>
        Assert.Equal(valid, FeedbackPopup.IsValid(text));

    [Fact]
    public void A_post_carries_the_eight_fields_in_order_form_encoded_in_UTF8_and_a_success_says_thanks_and_empties_the_form()
    {
        // The marker is written and flushed before the post so that it can be found in the logs
        // field; its check mark also has to survive the encoding.
        Logger.Info("Feedback test marker ✓");
        Logger.Flush();
        var (rig, form) = OpenForm();
        Type(rig, form._emailInputField!, "player@example.com");
        Type(rig, form._feedbackInputField!, "Große Freude & 100% fun = yes");
        // Both outcomes are listened for, so a failure ends the wait and shows up in the
        // comparison instead of running into the time limit.
        var heard = SettingsRig.Listen(MostrelMessengerEvents.FeedbackSent, MostrelMessengerEvents.FeedbackFailed);

        rig.Tap(form._sendButton!);
        // The form starts closing on the tap itself, before any reply can have been handled.
        Assert.True(form.GetBehaviour<PopupDisplayHandler>()!.IsClosing);
        Pump(rig, () => heard.Heard.Count > 0);

        Assert.Equal([MostrelMessengerEvents.FeedbackSent], heard.Heard.Select(h => h.Event));
        var request = Assert.Single(fake.RequestsTo("POST", FakeFeedbackService.Path));
        Assert.Equal("application/x-www-form-urlencoded", request.Header("Content-Type"));
        var fields = Assert.Single(service.Posts);
        // The comparison is between sequences, so a changed order of fields fails as well as a
        // missing one.
        Assert.Equal(FeedbackForm.FieldNames, fields.Select(f => f.Key));
        var values = fields.ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal("123", values["yelmid"]);
        Assert.Equal("player@example.com", values["email"]);
        Assert.Equal("Große Freude & 100% fun = yes", values["feedback"]);
        Assert.Contains(" | I | Feedback test marker ✓\n", values["logs"]);
        Assert.Contains(values["device_type"], new[] { "linux", "windows", "macos" });
        // Pins the exact name on Linux only; on other systems the list above is the whole check.
        Assert.Equal(OperatingSystem.IsLinux() ? "linux" : values["device_type"], values["device_type"]);
        Assert.Equal(FeedbackSettings.DefaultGameId, values["game_id"]);
        Assert.Equal(Application.Version, values["version"]);
        Assert.Equal(DeviceInfo.LocaleCode, values["locale"]);
        // The values above were already decoded, so the raw body is checked too. A space becomes
        // +, ß becomes its two UTF-8 bytes C3 9F, and the typed &, % and = are escaped; a bare &
        // would end the field early.
        Assert.Contains("feedback=Gro%C3%9Fe+Freude+%26+100%25+fun+%3D+yes", request.BodyText);

        var thanks = rig.Alert();
        Assert.Equal(["Thank you", "Your feedback has been sent.", "OK"], new[] { thanks._titleText!.Text, thanks._descriptionText!.Text, thanks._submitButtonText!.Text });
        // The thanks alert keeps the submit button and hides cancel, the reverse of the error
        // alerts.
        Assert.False(thanks._cancelButton!.Owner.ActiveSelf);
        Assert.Equal(string.Empty, form._emailInputField!.Text);
        Assert.Equal(string.Empty, form._feedbackInputField!.Text);
        Assert.Contains(" | I | Feedback sent\n", Logs());
        rig.Tap(thanks._submitButton!);
        rig.Board.Settle(1);
        Assert.Empty(rig.Made<AlertPopup>());
    }

    [Fact]
    public void An_address_that_is_no_address_is_sent_as_the_placeholder_and_a_second_tap_sends_nothing_more()
    {
        var (rig, form) = OpenForm();
        Type(rig, form._emailInputField!, "not an address");
        Type(rig, form._feedbackInputField!, "Hi");
        var heard = SettingsRig.Listen(MostrelMessengerEvents.FeedbackSent);

        rig.Tap(form._sendButton!);
        // Called directly, because the form is already closing after the first tap; the guard
        // against a second post has to sit in the method, not only in the button.
        form.SendButtonTapped();
        // Waiting for the first message alone could end the test while a second post was still
        // under way, so the count of open posts must also reach 0.
        Pump(rig, () => heard.Heard.Count > 0 && form.PostsInFlight == 0);

        var fields = Assert.Single(service.Posts);
        Assert.Equal(FeedbackSettings.DefaultPlaceholderEmail, fields.Single(f => f.Key == "email").Value);
    }

    [Fact]
    public void A_reply_with_success_false_logs_its_error_shows_the_failure_alert_and_keeps_what_was_typed()
    {
        // The service answers properly here but reports an error of its own, so the log must carry
        // its text "x" rather than the unknown error.
        service.Reply = FakeFeedbackService.Failure("x");
        var (rig, form) = OpenForm();
        Type(rig, form._emailInputField!, "player@example.com");
        Type(rig, form._feedbackInputField!, "Hi");
        var heard = SettingsRig.Listen(MostrelMessengerEvents.FeedbackSent, MostrelMessengerEvents.FeedbackFailed);

        rig.Tap(form._sendButton!);
        Pump(rig, () => heard.Heard.Count > 0);

        Assert.Equal([MostrelMessengerEvents.FeedbackFailed], heard.Heard.Select(h => h.Event));
        Assert.Contains(" | E | Feedback failed with error: x\n", Logs());
        AssertFailureAlert(rig);
        Assert.Equal("player@example.com", form._emailInputField!.Text);
        Assert.Equal("Hi", form._feedbackInputField!.Text);
        // The kept text has to count when the form opens again: send is usable at once, without
        // typing.
        rig.Actions.OnFeedbackAction();
        Assert.True(form._sendButton!.Interactable);
    }

    public static TheoryData<string> UnreadableReplies => ["not json", "array", "empty", "server error", "refused", "reset"];

    [Theory]
    [MemberData(nameof(UnreadableReplies))]
    public void Failed_or_unreadable_replies_end_as_the_unknown_error_and_the_failure_alert(string kind)
    {
        // "refused" and "reset" both fall to the last arm, but a refused post goes to another
        // address and never meets this reply. The 500 reply carries a body that claims success, so
        // the status has to win over the body.
        service.Reply = kind switch
        {
            "not json" => FakeReply.Text(200, "<html>busy</html>"),
            "array" => FakeReply.NonObject(),
            "empty" => FakeReply.Empty(),
            "server error" => FakeReply.Json(500, "{\"success\":true}"),
            _ => FakeReply.Reset(),
        };
        var (rig, form) = OpenForm(kind == "refused" ? FakeServer.RefusedUrl(FakeFeedbackService.Path) : null);
        Type(rig, form._emailInputField!, "player@example.com");
        Type(rig, form._feedbackInputField!, "Hi");
        var heard = SettingsRig.Listen(MostrelMessengerEvents.FeedbackSent, MostrelMessengerEvents.FeedbackFailed);

        rig.Tap(form._sendButton!);
        Pump(rig, () => heard.Heard.Count > 0);

        Assert.Equal([MostrelMessengerEvents.FeedbackFailed], heard.Heard.Select(h => h.Event));
        // All six kinds must end in this same line; only a readable reply with an error text gets
        // the other wording.
        Assert.Contains(" | E | Feedback failed with unknown error\n", Logs());
        AssertFailureAlert(rig);
        Assert.Equal("Hi", form._feedbackInputField!.Text);
    }

    [Fact]
    public void The_post_never_goes_to_a_plain_http_address_off_this_machine()
    {
        // The address is plain http and not on the loopback, so the form has to refuse it before
        // anything is sent.
        var (rig, form) = OpenForm("http://feedback.example.com/send_feedback.php");
        Type(rig, form._emailInputField!, "player@example.com");
        Type(rig, form._feedbackInputField!, "Hi");
        var heard = SettingsRig.Listen(MostrelMessengerEvents.FeedbackFailed);

        rig.Tap(form._sendButton!);
        // The refusal is still announced as a failure. Without that message the player would see
        // no alert and this wait would time out.
        Pump(rig, () => heard.Heard.Count > 0);

        Assert.Equal(0, fake.RequestCount);
        AssertFailureAlert(rig);
    }

    /// <summary>
    /// Returns a signed-in rig with the form open. The default address is the fake service; a test
    /// passes its own to aim the post elsewhere.
    /// </summary>
    private (SettingsRig Rig, FeedbackPopup Form) OpenForm(string? url = null)
    {
        var rig = new SettingsRig();
        rig.SignIn("123");
        var form = rig.Actions.FeedbackPopup!.GetBehaviour<FeedbackPopup>()!;
        // Set before the form opens and well before any tap, so the post uses the test's address.
        form.Settings = new FeedbackSettings { Url = url ?? service.Url };
        rig.Open();
        rig.Actions.OnFeedbackAction();
        rig.Board.Settle(1);
        // Stops here if the gate refused, instead of failing later on a hidden form.
        Assert.True(form.Owner.ActiveSelf);
        return (rig, form);
    }

    private static void Type(SettingsRig rig, Platform.UI.Widgets.InputField field, string text)
    {
        // The tap gives the field the focus; TypeText names no field and goes through the scene's
        // event system.
        rig.Tap(field);
        EventSystem.For(rig.Board.Host.Scene).TypeText(text);
        rig.Board.Host.Step();
    }

    private static void AssertFailureAlert(SettingsRig rig)
    {
        var alert = rig.Alert();
        Assert.Equal(["Error", "Your feedback could not be sent. Please try again later.", "OK"],
            new[] { alert._titleText!.Text, alert._descriptionText!.Text, alert._cancelButtonText!.Text });
        Assert.False(alert._submitButton!.Owner.ActiveSelf);
        Assert.True(alert._cancelButton!.Owner.ActiveSelf);
    }

    private static string Logs()
    {
        // Flushed first so that lines still waiting to be written are included; a null result
        // reads as empty text.
        Logger.Flush();
        return Logger.ReadLogs() ?? string.Empty;
    }

    // Frames in real time: the post travels over the loopback while the engine steps.
    private static void Pump(SettingsRig rig, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first step, so a wait that is already satisfied steps
        // no frame here. The short sleep gives the loopback traffic time between frames.
        while (!done())
        {
            if (clock.Elapsed > Guard) throw new TimeoutException($"Nothing came back within {Guard}.");
            rig.Board.Host.Step();
            Thread.Sleep(1);
        }

        // The message can arrive before the alert is ready, so another half second of scene time
        // passes before the caller looks for it.
        rig.Board.Settle(0.5);
    }
}
