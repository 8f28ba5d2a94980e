/*
 * Covers the text side of labels: measuring and wrapping, rich text tags, links under the pointer,
 * automatic sizing, alignment and allocation. Most tests get a label from NewLabel, set its
 * properties, and either ask it directly or run a frame before reading what was drawn. A frame
 * comes from the scene's host, or from UiDraw where only the label's chosen font size matters.
 * Expected numbers follow from the headless text estimate.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.UI.Text;
using Platform.UI.Widgets;

namespace Platform.Tests.UI;

// Text is measured with the headless estimate: 0.6 of the font size a character, lines 1.2 font sizes apart
// (at font size 50: 30 units a character, 60 a line).
public sealed class LabelTests
{
    /// <summary>
    /// Width 0 means no wrapping. At 300 ten characters fit, so the break comes after "aaaa bbbb",
    /// 9 * 30 wide. At 100 not even one word fits, yet words stay whole and the result is 120 wide.
    /// An empty line counts in full, and the tallest run sets the line height, 120 for size 100.
    /// </summary>
    [Theory]
    [InlineData("Time: 62:05", 0f, 11 * 30f, 60f)]
    [InlineData("aaaa bbbb cccc", 0f, 14 * 30f, 60f)]
    [InlineData("aaaa bbbb cccc", 300f, 9 * 30f, 120f)]
    [InlineData("aaaa bbbb cccc", 100f, 4 * 30f, 180f)]
    [InlineData("one\ntwo\n\nfour", 0f, 4 * 30f, 4 * 60f)]
    [InlineData("<b>Best</b> <size=100>X</size>", 0f, 5 * 30f + 60f, 120f)]
    public void Preferred_size_is_measured_at_the_given_width(string text, float width, float expectedWidth, float expectedHeight)
    {
        var label = NewLabel(out _);
        label.FontSize = 50;

        // The height of 50 does not limit the result: the expected heights are all larger.
        var size = label.GetPreferredValues(text, width, 50);

        Assert.Equal(expectedWidth, size.X, 3);
        Assert.Equal(expectedHeight, size.Y, 3);
    }

    [Fact]
    public void Rich_text_tags_become_styled_runs_and_unknown_tags_stay_as_text()
    {
        var runs = new List<TextRun>();
        var links = new List<string>();

        RichText.Parse("<u>Terms</u> and <color=#FF0000><b>red</b></color> <wave>x</wave> <link=\"pp\">Privacy</link>", runs, links);

        Assert.Equal("Terms", runs[0].Text);
        Assert.True(runs[0].Style.Underline);
        var red = runs.Single(r => r.Text == "red");
        Assert.True(red.Style.Bold);
        Assert.Equal(Color.FromHex("#FF0000"), red.Style.Color);
        Assert.Contains(runs, r => r.Text.Contains("<wave>x</wave>"));
        Assert.Equal(["pp"], links);
        // A run's link is an index into the links list, not the id itself; the id "pp" is stored
        // there at 0.
        Assert.Equal(0, runs.Single(r => r.Text == "Privacy").Style.Link);
        Assert.Equal("Terms and red <wave>x</wave> Privacy", RichText.Strip("<u>Terms</u> and <color=#FF0000><b>red</b></color> <wave>x</wave> <link=\"pp\">Privacy</link>"));

        // The short colour form, closed as the long one; a short form that is no colour stays as text.
        RichText.Parse("in <#FFC007>(01:02:05)</color> <#nope>", runs, links);
        Assert.Equal(Color.FromHex("#FFC007"), runs.Single(r => r.Text == "(01:02:05)").Style.Color);
        // The same runs list is passed in again and now holds only the second text, so Parse
        // replaces its content rather than adding to it.
        Assert.Equal("in (01:02:05) <#nope>", string.Concat(runs.Select(r => r.Text)));
    }

    [Fact]
    public void The_link_under_the_pointer_is_found_by_index()
    {
        var label = NewLabel(out var ui);
        label.FontSize = 20;
        label.Text = "Read <link=tos>Terms</link> and <link=pp>Privacy</link>";
        ui.Host.Step();
        // The label's top left is at screen (200, 250); each character is 12 pixels wide, lines 24 high.
        var y = 250 + 10;

        // Tags take no room: "Read " is characters 0 to 4, "Terms" 5 to 9, " and " 10 to 14 and
        // "Privacy" 15 to 21. Offsets 2 and 12 therefore hit plain text, 7 the first link and 18
        // the second.
        Assert.Equal(-1, label.FindIntersectingLink(new Vector2(200 + 2 * 12, y)));
        Assert.Equal(0, label.FindIntersectingLink(new Vector2(200 + 7 * 12, y)));
        Assert.Equal(-1, label.FindIntersectingLink(new Vector2(200 + 12 * 12, y)));
        Assert.Equal(1, label.FindIntersectingLink(new Vector2(200 + 18 * 12, y)));
        // Still inside the label's rectangle, but below its single 24 pixel line.
        Assert.Equal(-1, label.FindIntersectingLink(new Vector2(200 + 7 * 12, y + 40)));
    }

    [Fact]
    public void Text_from_a_reused_buffer_allocates_nothing_once_each_text_was_seen()
    {
        var label = NewLabel(out var ui);
        var chars = "  :  ".ToCharArray();
        // The warm-up shows the 100 texts twice with full frames, so that whatever is kept per
        // text exists before the measuring starts.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var s = 0; s < 100; s++)
            {
                Write(chars, s);
                label.SetText(chars);
                ui.Host.Step();
            }
        }

        // From here to the assertion nothing but Write and SetText may run, since any allocation
        // on this thread would count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 0; s < 100; s++)
        {
            Write(chars, s);
            label.SetText(chars);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal("01:39", label.Text);
    }

    [Fact]
    public void Automatic_sizing_picks_the_largest_size_that_fits()
    {
        var label = NewLabel(out _);
        label.RectTransform.SizeDelta = new Vector2(120, 100);
        label.Text = "abcdefghij";
        label.EnableAutoSizing = true;
        label.FontSizeMin = 10;
        label.FontSizeMax = 60;
        label.Owner.Scene.RunFrame(0.01);

        new UiDraw(label).Run();

        // Ten characters take 6 times the font size, so a width of 120 allows 20; the height of
        // 100 would allow far more.
        Assert.Equal(20, label.DrawnFontSize);
    }

    [Fact]
    public void Automatic_sizing_fits_again_when_the_height_or_the_bounds_change()
    {
        var label = NewLabel(out _);
        label.RectTransform.SizeDelta = new Vector2(120, 100);
        label.Text = "abcdefghij";
        label.EnableAutoSizing = true;
        label.FontSizeMin = 10;
        label.FontSizeMax = 60;
        var sizes = new List<float>();
        void Draw()
        {
            label.Owner.Scene.RunFrame(0.01);
            new UiDraw(label).Run();
            sizes.Add(label.DrawnFontSize);
        }

        Draw();
        // A line of 12 units allows size 10 at 1.2 per line, so now the height decides instead of
        // the width.
        label.RectTransform.SizeDelta = new Vector2(120, 12);
        Draw();
        label.RectTransform.SizeDelta = new Vector2(120, 100);
        // Height and width would allow 20 again, so the upper bound of 11 decides.
        label.FontSizeMax = 11;
        Draw();

        // Same text and width each time: only the height and then the upper bound changed.
        Assert.Equal([20f, 10f, 11f], sizes);
    }

    [Fact]
    public void Centred_text_is_drawn_in_the_middle_of_its_rectangle()
    {
        var label = NewLabel(out var ui);
        label.FontSize = 20;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Text = "abcd";
        ui.Host.Step();

        var text = ui.Host.Backend.LastFrame.Commands.ToArray().Single(c => c.Kind == DrawKind.Text);

        // Rectangle 400 x 100 with its top left at (200, 250): the 48 x 24 block sits at its centre.
        Assert.Equal(new Vector2(400 - 24, 300 - 12), text.Position);
        Assert.Equal("abcd", text.Text);
    }

    /// <summary>
    /// Writes mm:ss into the existing buffer without touching the colon at index 2. 99 gives 01:39.
    /// The tens of minutes stay a digit only below 6000 seconds.
    /// </summary>
    private static void Write(char[] chars, int seconds)
    {
        chars[0] = (char)('0' + seconds / 60 / 10);
        chars[1] = (char)('0' + seconds / 60 % 10);
        chars[3] = (char)('0' + seconds % 60 / 10);
        chars[4] = (char)('0' + seconds % 10);
    }

    /// <summary>
    /// The box is centred in an 800 x 600 screen, which puts its top left corner at (200, 250).
    /// </summary>
    private static Label NewLabel(out UiScene ui)
    {
        ui = new UiScene(800, 600);
        var rt = ui.Box("label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        return rt.Owner.AddBehaviour<Label>();
    }

    /// <summary>
    /// Draws the label's scene into a list that is thrown away; the tests want only the
    /// DrawnFontSize that drawing leaves on the label. A new renderer for each run means that
    /// nothing carries over except what the label itself keeps.
    /// </summary>
    private sealed class UiDraw(Label label)
    {
        public void Run()
        {
            var frame = new DrawList();
            var renderer = new Platform.UI.Rendering.UiRenderer(label.Owner.Scene);
            renderer.Draw(frame);
        }
    }
}
