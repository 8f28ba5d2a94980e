using System.Drawing;
using System.Numerics;
using Platform.Drawing;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI.Settings;

/// <summary>
/// The settings rows' pictures, painted once at start-up like the toolbar's (white shapes to tint, without
/// holes, since the rows tint them dark); the statistics and sound rows show the toolbar's own pictures.
/// </summary>
internal static class SettingsIcons
{
    public const string Score = "score";
    public const string Share = "share";
    public const string Feedback = "feedback";
    public const string Info = "info";

    private static readonly Color White = Color.White;

    public static Dictionary<string, Sprite> Paint(IDrawingBackend backend)
    {
        var icons = ToolbarIcons.Paint(backend);
        icons[Score] = Make(backend, Score, Plus);
        icons[Share] = Make(backend, Share, Nodes);
        icons[Feedback] = Make(backend, Feedback, Bubble);
        icons[Info] = Make(backend, Info, Letter);
        return icons;
    }

    private static Sprite Make(IDrawingBackend backend, string name, Action<DrawList> paint)
    {
        var list = new DrawList();
        paint(list);
        return Sprite.Whole(name, backend.CreateTexture("settings-" + name, ToolbarIcons.Size, ToolbarIcons.Size, list), pixelsPerUnit: 100);
    }

    // A bold plus: points gained.
    private static void Plus(DrawList d)
    {
        d.FillRoundedRectangle(new RectangleF(25, 6, 14, 52), 5, White);
        d.FillRoundedRectangle(new RectangleF(6, 25, 52, 14), 5, White);
    }

    // Three joined dots, the usual share mark.
    private static void Nodes(DrawList d)
    {
        Vector2 a = new(46, 14), b = new(18, 32), c = new(46, 50);
        Link(d, b, a);
        Link(d, b, c);
        d.FillCircle(a, 9, White);
        d.FillCircle(b, 9, White);
        d.FillCircle(c, 9, White);
    }

    private static void Link(DrawList d, Vector2 from, Vector2 to)
    {
        var delta = to - from;
        var length = delta.Length();
        var angle = MathF.Atan2(delta.Y, delta.X) * 180 / MathF.PI;
        d.FillRectangle(new RectangleF(from.X, from.Y - 2.5f, length, 5), White, angle, new Vector2(0, 2.5f));
    }

    // A speech bubble with its tail at the lower left.
    private static void Bubble(DrawList d)
    {
        d.FillRoundedRectangle(new RectangleF(6, 8, 52, 38), 12, White);
        for (var i = 0; i < 5; i++) d.FillRectangle(new RectangleF(14, 44 + i * 2.5f, 14 - i * 2.8f, 3), White);
    }

    // An "i": its dot and its stem.
    private static void Letter(DrawList d)
    {
        d.FillCircle(new Vector2(32, 12), 7, White);
        d.FillRoundedRectangle(new RectangleF(25, 24, 14, 34), 5, White);
    }
}
