/*
 * Drives the feedback form in a real window with clicks and keys sent by XdoTool, and checks the
 * fields' text, the pixels drawn around them and the post that a fake service receives. Each test
 * opens a window and calls OpenForm, which stores an account and clicks through the settings list,
 * then clicks a field to focus it before typing. The game advances only when a frame is run, so
 * typing is given a callback that runs one, and the waits for a post keep running them. The
 * preference store and the account store are shared by the whole process.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Net;
using Platform.Storage;
using Platform.UI.Rects;
using Quorvel.Authentication;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using ServiceFake;
using ServiceFake.Feedback;
using Tavrin.App;
using Tavrin.Build;
using Tavrin.UI;
using Tavrin.UI.Settings;
using Vantrel.Core.Packages;
using static App.Tests.GameWindowSteps;
using Color = Platform.Drawing.Color;

namespace App.Tests;

/// <summary>
/// The feedback form with real X input: a long address and a long message typed key by key into its two
/// fields stay inside the fields' boxes, and what is being typed stays in sight.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class FeedbackWindowTests : IDisposable
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly GameProcessState state = new("feedback");

    /// <summary>
    /// Each test starts from an empty store, which has to be in place before the window is created
    /// because the game reads it through this process-wide property.
    /// </summary>
    public FeedbackWindowTests() => StoredPreferences.Current = new MemoryPreferenceStore();

    public void Dispose() => state.Dispose();

    [Fact]
    public void A_long_address_and_message_typed_into_the_feedback_form_stay_inside_their_fields()
    {
        const string Address = "a.very.long.mailbox.name.that.goes.on@a-long-domain.example.org";
        // Eight sentences of 46 characters and the closing word make 371 characters, and "END"
        // marks the part that must still be visible after the last key.
        var message = string.Concat(Enumerable.Repeat("The cards are lovely and the message goes on. ", 8)) + "END";
        var typed = Path.Combine(Shots, "feedback-typed.png");
        using var host = new DesktopHost(GameWindow.Title, 450, 800);
        var game = new GameWindow(host);
        var (form, window) = OpenForm(game);

        var email = form._emailInputField!.GetBehaviour<RectTransform>()!;
        XdoTool.ClickAt(window, ScreenCentre(game, email));
        XdoTool.Type(window, Address, () => game.RunFrame());
        var text = form._feedbackInputField!.GetBehaviour<RectTransform>()!;
        XdoTool.ClickAt(window, ScreenCentre(game, text));
        XdoTool.Type(window, message, () => game.RunFrame());
        RunUntilStill(game);
        host.SaveScreenshot(typed);
        // The full text is confirmed first, so a lack of ink outside the boxes cannot come from
        // lost keystrokes.
        Assert.Equal(Address, form._emailInputField.Text);
        Assert.Equal(message, form._feedbackInputField.Text);

        var emailBox = ScreenBox(game, email);
        var textBox = ScreenBox(game, text);
        // The address field's parent bounds the strip searched to the right of the field. The
        // strip also ends before column 449, the last one in a window 450 wide.
        var frame = ScreenBox(game, email.Owner.Parent!.GetBehaviour<RectTransform>()!);
        var send = ScreenBox(game, form._sendButton!.GetBehaviour<RectTransform>()!);
        using var shot = new Screenshot(typed);
        // Nothing of the address right of its box, nothing of the message between its box and Send.
        AssertNoInk(shot, (emailBox.Right + 3, emailBox.Top + 6), (Math.Min(frame.Right, 449) - 2, emailBox.Bottom - 6), "right of the address field");
        // Text spilling out of the bottom of the box would show in this band, 3 to 12 pixels below
        // it.
        AssertNoInk(shot, (textBox.Left, textBox.Bottom + 3), (textBox.Right, textBox.Bottom + 12), "below the message field");
        AssertNoInk(shot, (send.Left + 4, send.Top + 4), (send.Left + 18, send.Bottom - 4), "on the Send button's left end");
        // The message's last line, with "END", is what the field shows at its bottom.
        Assert.True(CountInk(shot, (textBox.Left, textBox.Bottom - 40), (textBox.Right, textBox.Bottom - 6)) > 20,
            "the end of the message should be in sight at the bottom of its field");
    }

    [Fact]
    public void Return_breaks_the_line_in_the_message_and_the_post_carries_it_while_the_address_stays_one_line()
    {
        using var fake = FakeServer.Start();
        var service = FakeFeedbackService.AddTo(fake);
        using var host = new DesktopHost(GameWindow.Title, 450, 800);
        var game = new GameWindow(host);
        var (form, window) = OpenForm(game);
        // Replaced once the form is open and before Send is clicked, so the post goes to the fake.
        form.Settings = new FeedbackSettings { Url = service.Url };

        var email = form._emailInputField!.GetBehaviour<RectTransform>()!;
        XdoTool.ClickAt(window, ScreenCentre(game, email));
        XdoTool.Type(window, "player@example.com", () => game.RunFrame());
        // Return is pressed while the address field has the focus, and the check below shows that
        // it adds no line break there.
        XdoTool.Key(window, "Return");
        RunUntilStill(game);
        Assert.Equal("player@example.com", form._emailInputField.Text);
        var text = form._feedbackInputField!.GetBehaviour<RectTransform>()!;
        XdoTool.ClickAt(window, ScreenCentre(game, text));
        XdoTool.Type(window, "ok?", () => game.RunFrame());
        XdoTool.Key(window, "Return");
        RunUntilStill(game);
        XdoTool.Type(window, "second line", () => game.RunFrame());
        RunUntilStill(game);
        Assert.Equal("ok?\nsecond line", form._feedbackInputField.Text);

        XdoTool.ClickAt(window, ScreenCentre(game, form._sendButton!.GetBehaviour<RectTransform>()!));
        // The answer can only be awaited by running frames. If no post arrives within 30 seconds
        // the loop ends and Assert.Single reports it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (service.Posts.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(30)) Assert.True(game.RunFrame());
        // Building the dictionary also fails on a field name sent twice.
        var fields = Assert.Single(service.Posts).ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal("ok?\nsecond line", fields["feedback"]);
        Assert.Equal("player@example.com", fields["email"]);
        // Checks the raw body in form encoding: "?" becomes %3F, the line break a single %0A with
        // no carriage return, and the space a plus sign. The closing ampersand shows that another
        // field follows.
        Assert.Contains("feedback=ok%3F%0Asecond+line&", Assert.Single(fake.RequestsTo("POST", FakeFeedbackService.Path)).BodyText);
    }

    [Fact]
    public void A_development_build_posts_the_feedback_to_the_service_address_it_was_given()
    {
        using var fake = FakeServer.Start();
        var service = FakeFeedbackService.AddTo(fake);
        using var host = new DesktopHost(GameWindow.Title, 450, 800);
        // The address goes in through the window's constructor and the form's settings are left
        // alone, so the post reaches the fake only if the game passes the address on to the form.
        var game = new GameWindow(host, BuildType.DEBUG, fake.Url("/"));
        var (form, window) = OpenForm(game);

        XdoTool.ClickAt(window, ScreenCentre(game, form._emailInputField!.GetBehaviour<RectTransform>()!));
        XdoTool.Type(window, "player@example.com", () => game.RunFrame());
        XdoTool.ClickAt(window, ScreenCentre(game, form._feedbackInputField!.GetBehaviour<RectTransform>()!));
        XdoTool.Type(window, "hello", () => game.RunFrame());
        RunUntilStill(game);
        XdoTool.ClickAt(window, ScreenCentre(game, form._sendButton!.GetBehaviour<RectTransform>()!));
        RunUntilStill(game);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Until the post has its answer, from the fake or for want of one.
        while (form.PostsInFlight > 0 && clock.Elapsed < TimeSpan.FromSeconds(30)) Assert.True(game.RunFrame());

        var fields = Assert.Single(service.Posts).ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal(("hello", "player@example.com"), (fields["feedback"], fields["email"]));
    }

    /// <summary>
    /// The cases mix characters with editing keys, so handling one kind before the other would give
    /// a different text. In the fourth, "ab", Return and "c" give "ab\nc"; two Lefts put the caret
    /// between "b" and the line break, and BackSpace removes the "b", leaving "a\nc".
    /// </summary>
    [Theory]
    [InlineData("", "X Y BackSpace Z", "XZ")]
    [InlineData("", "Q Left W", "WQ")]
    [InlineData("abcde", "BackSpace BackSpace BackSpace", "ab")]
    [InlineData("ab", "Return c Left Left BackSpace", "a\nc")]
    [InlineData("ab", "KP_Enter c", "ab\nc")]
    public void Keys_typed_within_one_frame_reach_the_field_in_the_order_typed(string before, string keys, string expected)
    {
        using var host = new DesktopHost(GameWindow.Title, 450, 800);
        var game = new GameWindow(host);
        var (form, window) = OpenForm(game);
        var text = form._feedbackInputField!.GetBehaviour<RectTransform>()!;
        XdoTool.ClickAt(window, ScreenCentre(game, text));
        if (before.Length > 0) XdoTool.Type(window, before, () => game.RunFrame());
        RunUntilStill(game);

        // Sent while no frame runs: every key reaches the window in one poll.
        XdoTool.Keys(window, keys.Split(' '));
        RunUntilStill(game);

        Assert.Equal(expected, form._feedbackInputField.Text);
    }

    // The form opens for a signed-in, online player: an account stored as a login stores it.
    private static (FeedbackPopup Form, string Window) OpenForm(GameWindow game)
    {
        // The account has to be stored before the settings are opened; its token is valid for an
        // hour from now, so it cannot expire during a test.
        PackageProvider.Instance.AccountStore.Save(new AccountDetails
        {
            InstallCredentials = new InstallCredentials(12345, "install-secret"),
            GameAccount = new GameAccount(true, 4242, null, new Pid(13000012345), created: true),
            YelmisToken = new YelmisToken("token", DateTime.UtcNow, DateTime.UtcNow.AddHours(1), null),
        });
        var canvas = MainCanvas.ScreenCanvas!;
        var actions = canvas.Owner.GetBehaviourInDescendants<SettingsActions>()!;
        // A fixed answer keeps the test independent of the network of the machine it runs on.
        actions.InternetReachability = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        RunUntilStill(game);
        var window = XdoTool.WindowOfThisProcess();
        var gear = canvas._toolbar!.Owner.Children.First(c => c.Name == "Settings").GetBehaviour<RectTransform>()!;
        XdoTool.ClickAt(window, ScreenCentre(game, gear));
        RunUntilStill(game);
        var list = canvas.Owner.GetBehaviourInDescendants<ScrollerController>()!;
        // The row is searched for among the list's active cell views, so the list is first
        // reloaded at the position where the feedback row is among them.
        list.MyScroller!.ReloadData(1);
        RunUntilStill(game);
        // Single stops the test here if the row is absent or appears twice, before a click could
        // land elsewhere.
        var row = list.MyScroller.ActiveCellViews.Values.OfType<ActionCellView>().Single(v => v.Item?.ItemType == SettingItemType.Feedback);
        XdoTool.ClickAt(window, ScreenCentre(game, row.GetBehaviour<RectTransform>()!));
        RunUntilStill(game);
        var form = actions.FeedbackPopup!.GetBehaviour<FeedbackPopup>()!;
        Assert.True(form.Owner.ActiveInHierarchy);
        return (form, window);
    }

    private static void AssertNoInk(Screenshot shot, (float X, float Y) from, (float X, float Y) to, string where)
    {
        var ink = CountInk(shot, from, to);
        Assert.True(ink == 0, $"{ink} dark pixels of typed text {where} ({from} to {to})");
    }

    /// <summary>
    /// Samples the region one pixel apart in both directions, with both corners included. A region
    /// whose start lies beyond its end has no samples and counts as 0.
    /// </summary>
    private static int CountInk(Screenshot shot, (float X, float Y) from, (float X, float Y) to)
    {
        var ink = 0;
        for (var x = from.X; x <= to.X; x += 1)
        {
            for (var y = from.Y; y <= to.Y; y += 1)
                if (Dark(shot.At(x, y))) ink++;
        }

        return ink;
    }

    /// <summary>
    /// All three channels must be low, so dark text counts while light or strongly coloured
    /// backgrounds do not.
    /// </summary>
    private static bool Dark(Color c) => c.R < 0.35f && c.G < 0.35f && c.B < 0.35f;

    /// <summary>
    /// World rectangles measure upwards from the bottom and the pointer downwards from the top, so
    /// the vertical position is flipped.
    /// </summary>
    private static Vector2 ScreenCentre(GameWindow game, RectTransform rect)
    {
        var centre = rect.WorldRect.Center;
        return new Vector2(centre.X, game.Host.Scene.Screen.Height - centre.Y);
    }

    /// <summary>
    /// The flip also swaps the edges: in a window 800 high, a rectangle from 300 to 340 has its top
    /// at 460 and its bottom at 500, which keeps Top smaller than Bottom as CountInk needs.
    /// </summary>
    private static (float Left, float Top, float Right, float Bottom) ScreenBox(GameWindow game, RectTransform rect)
    {
        var box = rect.WorldRect;
        var height = game.Host.Scene.Screen.Height;
        return (box.X, height - box.YMax, box.XMax, height - box.Y);
    }
}
