/*
 * Tests how two draw lists are compared to find the screen areas that changed, and how the
 * composer uses the result. ChangedArea.TryFind takes the old and the new list, a text measure and
 * the screen size, and fills a list of pixel rectangles; false means the frame has to be drawn
 * whole. Table builds lists that are equal but for the clock's text, and Replace swaps one command
 * in such a list. PartialBackend logs how each frame is presented, so the composer's choice
 * between changed areas and a whole frame can be checked.
 */
using System.Drawing;
using System.Numerics;
using Platform.Drawing;
using Color = Platform.Drawing.Color;

namespace Platform.Tests.Drawing;

public sealed class ChangedAreaTests
{
    private static readonly Size Screen = new(800, 600);

    // Ten pixels wide per character, as tall as the font size.
    private static Vector2 Measure(string text, float size) => new(10 * text.Length, size);

    [Fact]
    public void A_changed_label_is_found_as_the_union_of_its_old_and_new_text_with_a_margin()
    {
        var before = Table("0:09");
        // The trailing space makes the new text five characters, 50 wide against the old 40, so
        // the union takes its right edge from the new text.
        var after = Table("0:10 ");

        var changed = new List<Rectangle>();
        Assert.True(ChangedArea.TryFind(before, after, Measure, Screen, changed));

        // The text at (100, 50), size 20: glyphs may reach half the size past the measured 50 x 20.
        var reach = 10;
        Assert.Equal([Rectangle.FromLTRB(100 - reach - ChangedArea.Margin, 50 - reach - ChangedArea.Margin,
            100 + 50 + reach + ChangedArea.Margin, 50 + 20 + reach + ChangedArea.Margin)], changed);
    }

    [Fact]
    public void A_turned_box_covers_its_turned_corners()
    {
        var before = new DrawList();
        before.FillRectangle(new RectangleF(200, 200, 40, 20), Color.White, rotation: 0);
        var after = new DrawList();
        // The quarter turn takes the corner 40 to the right to 40 below, and the corner 20 below
        // to 20 to the left. The new box spans x 180 to 200 and y 200 to 240; joined with the old
        // one, x reaches to 240.
        after.FillRectangle(new RectangleF(200, 200, 40, 20), Color.White, rotation: 90);

        var changed = new List<Rectangle>();
        Assert.True(ChangedArea.TryFind(before, after, Measure, Screen, changed));

        // Turned a quarter about its top left corner, the box lies left of it and below.
        Assert.Equal([Rectangle.FromLTRB(180 - ChangedArea.Margin, 200 - ChangedArea.Margin, 240 + ChangedArea.Margin, 240 + ChangedArea.Margin)], changed);
    }

    // Small squares of 10 pixels that move 10 to the right; each case lists where they stand before the move.
    public static TheoryData<string, int[], int> SeparateChangeCases => new()
    {
        // The card and the clock's label: two areas, each the square's old and new place with the margin.
        { "two changes far apart", [20, 20, 600, 500], 2 },
        // A gap of a few pixels: one area, as two would cost a pass more for nothing.
        { "two changes side by side", [20, 20, 45, 20], 1 },
        // Apart, but their two areas would cover more than half of the box around both.
        { "two changes one above the other", [20, 20, 20, 37], 1 },
        // More than the limit: each further one joins its nearest, and all are still covered.
        { "six changes far apart", [20, 20, 300, 20, 600, 20, 20, 300, 300, 300, 600, 300], ChangedArea.MaxAreas },
    };

    [Theory]
    [MemberData(nameof(SeparateChangeCases))]
    public void Changes_that_lie_apart_are_drawn_as_separate_areas_that_cover_every_change(string why, int[] corners, int expectedAreas)
    {
        // With a margin of 3, squares at x 20 and 45 that move by 10 give areas from 17 to 43 and
        // from 42 to 68. These overlap, so one area is expected.
        var (before, after) = (new DrawList(), new DrawList());
        // The corners come as x, y pairs, so a step of two is one square.
        for (var i = 0; i < corners.Length; i += 2)
        {
            before.FillRectangle(new RectangleF(corners[i], corners[i + 1], 10, 10), Color.White);
            after.FillRectangle(new RectangleF(corners[i] + 10, corners[i + 1], 10, 10), Color.White);
        }

        var changed = new List<Rectangle>();
        Assert.True(ChangedArea.TryFind(before, after, Measure, Screen, changed), why);

        Assert.Equal(expectedAreas, changed.Count);
        for (var i = 0; i < corners.Length; i += 2)
        {
            // The old and new place together are 20 wide, 10 for the square and 10 for its move,
            // and 10 high. A single area has to hold this whole box; two areas that each cover a
            // part of it do not pass.
            var moved = Rectangle.FromLTRB(corners[i] - ChangedArea.Margin, corners[i + 1] - ChangedArea.Margin, corners[i] + 20 + ChangedArea.Margin, corners[i + 1] + 10 + ChangedArea.Margin);
            Assert.True(changed.Any(a => a.Contains(moved)), $"{why}: the square at {corners[i]},{corners[i + 1]} lies in no area");
        }

        // Starting b after a compares each pair once. An overlap would put the same pixels in two
        // areas.
        for (var a = 0; a < changed.Count; a++)
        {
            for (var b = a + 1; b < changed.Count; b++)
                Assert.False(changed[a].IntersectsWith(changed[b]), $"{why}: areas {changed[a]} and {changed[b]} overlap");
        }

        // Given in plain numbers, so a change to the margin shows here: the first square's two
        // places cover 20 to 40 by 20 to 30, and 3 more on each side gives 17, 17, 43, 33.
        if (expectedAreas == 2) Assert.Equal(Rectangle.FromLTRB(17, 17, 43, 33), changed.Single(a => a.X < 100));
    }

    /// <summary>
    /// Each action alters the second of two equal lists in a way that has to make TryFind return
    /// false. The first makes the counts differ; the others keep the count and change the box of
    /// one command.
    /// </summary>
    public static TheoryData<string, Action<DrawList>> WholeFrameCases => new()
    {
        { "a command more", after => after.FillCircle(new Vector2(5, 5), 2, Color.White) },
        { "a clip moved", after => ReplaceClip(after, new RectangleF(10, 10, 100, 100)) },
        { "most of the screen changed", after => ReplaceBox(after, new RectangleF(0, 0, 800, 500)) },
        { "a box off to infinity", after => ReplaceBox(after, new RectangleF(0, 0, float.PositiveInfinity, 5)) },
    };

    [Theory]
    [MemberData(nameof(WholeFrameCases))]
    public void Frames_that_differ_in_more_than_a_small_area_are_drawn_whole(string why, Action<DrawList> change)
    {
        var before = Table("0:09");
        var after = Table("0:09");
        change(after);

        Assert.False(ChangedArea.TryFind(before, after, Measure, Screen, []), why);
    }

    [Fact]
    public void The_composer_hands_a_small_change_to_a_backend_that_draws_it_alone_and_the_rest_whole()
    {
        var scene = new Platform.Scenes.Scene();
        scene.Screen.Resize(800, 600);
        var backend = new PartialBackend();
        var composer = new FrameComposer(scene, backend);
        var label = new LabelSource { Text = "0:09" };
        composer.AddSource(label);

        Assert.True(composer.Compose());
        label.Text = "0:10";
        Assert.True(composer.Compose());
        // From here PresentChanged returns false, and the composer has to fall back to Present for
        // the same frame, which logs "whole".
        backend.Accepts = false;
        label.Text = "0:11";
        Assert.True(composer.Compose());

        Assert.Equal(["whole", "changed", "whole"], backend.Log);
        // The refused frame is not counted, only the one the backend took.
        Assert.Equal(1, composer.PartialPresents);
    }

    /// <summary>
    /// Two calls with the same clock give equal lists, so a difference comes only from what the
    /// test alters afterwards.
    /// </summary>
    private static DrawList Table(string clock)
    {
        var list = new DrawList();
        list.FillRectangle(new RectangleF(0, 0, 800, 600), Color.Black);
        list.BeginClip(new RectangleF(0, 0, 400, 300));
        list.FillRectangle(new RectangleF(20, 20, 30, 30), Color.White);
        list.EndClip();
        list.DrawText(clock, new Vector2(100, 50), 20, Color.White);
        return list;
    }

    private static void ReplaceClip(DrawList list, RectangleF box) => Replace(list, DrawKind.ClipBegin, l => l.BeginClip(box));

    /// <summary>
    /// The first rectangle in Table is the 800 x 600 background, so that is the command swapped,
    /// not the small box inside the clip.
    /// </summary>
    private static void ReplaceBox(DrawList list, RectangleF box) => Replace(list, DrawKind.Rectangle, l => l.FillRectangle(box, Color.White));

    // Swaps the first command of the kind for the one drawn by the action, keeping the count.
    private static void Replace(DrawList list, DrawKind kind, Action<DrawList> draw)
    {
        // Copied out first, because the list is cleared before it is filled again.
        var commands = list.Commands.ToArray();
        var replacement = new DrawList();
        draw(replacement);
        // A list without a command of this kind gives -1, and the assignment below then throws.
        var i = Array.FindIndex(commands, c => c.Kind == kind);
        commands[i] = replacement.Commands[0];
        list.Clear();
        foreach (var c in commands) list.Add(c);
    }

    private sealed class LabelSource : IDrawSource
    {
        public string Text = string.Empty;

        public void Draw(DrawList list) => list.DrawText(Text, new Vector2(10, 10), 20, Color.White);
    }

    private sealed class PartialBackend : IDrawingBackend, IChangedAreaPresenter
    {
        public bool Accepts = true;

        public List<string> Log { get; } = [];

        public Texture CreateTexture(string name, int width, int height, DrawList content) => new(name, width, height, (object?)null);

        public Vector2 MeasureText(string text, float fontSize) => Measure(text, fontSize);

        public void Present(DrawList frame, Color background) => Log.Add("whole");

        public bool PresentChanged(DrawList frame, Color background, IReadOnlyList<Rectangle> changed)
        {
            // Refuses before logging, so Log holds only frames that were presented.
            if (!Accepts) return false;
            Log.Add("changed");
            return true;
        }

        public void SaveScreenshot(string path)
        {
        }
    }
}
