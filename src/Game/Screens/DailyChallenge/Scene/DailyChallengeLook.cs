/*
 * Holds the palette shared by the daily-challenge builders, together with the sprites they need.
 * The constructor is private, so an instance comes from Paint, which draws the trophy set and both
 * button faces through the given backend. The colours are static and can be used without an
 * instance, while the sprites travel with the object passed to the builders.
 */
using System.Drawing;
using System.Numerics;
using Platform.Drawing;
using Platform.Trophies;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI.DailyChallenge;

/// <summary>The daily-challenge screens' colours, the trophy set, and the two faces of the calendar's Play button.</summary>
internal sealed class DailyChallengeLook
{
    public static readonly Color Page = Color.FromHex("#0E3B25");
    public static readonly Color PageText = Color.FromHex("#F5F3EC");
    public static readonly Color Card = Color.FromHex("#FDF8EC");
    public static readonly Color Ink = Color.FromHex("#23313A");
    public static readonly Color Muted = Color.FromHex("#6B7780");
    public static readonly Color Gold = Color.FromHex("#F2B422");
    public static readonly Color DeepGold = Color.FromHex("#A8730E");
    public static readonly Color Green = Color.FromHex("#2E9D55");
    public static readonly Color DayDisc = Color.FromHex("#DCEBDF");
    public static readonly Color FutureDay = Color.FromHex("#B4BBBF");
    public static readonly Color Ring = Color.FromHex("#C9D0D4");
    public static readonly Color Bar = Color.FromHex("#D9DED8");
    public static readonly Color Badge = Color.FromHex("#E0453A");
    public static readonly Color Tint = new(0, 0, 0, 0.62f);
    public static readonly Color Button = Color.FromHex("#1F5A35");
    public static readonly Color Shadow = new(0, 0, 0, 0.3f);

    /// <summary>
    /// Equals the corner radius used in Face. With 30 units kept on each side of the 96-unit
    /// square, a middle of 36 remains that has no rounded corner in it.
    /// </summary>
    public static readonly Vector4 ButtonBorder = new(30, 30, 30, 30);

    private DailyChallengeLook(SpriteSet trophies, Sprite active, Sprite disabled) => (Trophies, ActiveButton, DisabledButton) = (trophies, active, disabled);

    public SpriteSet Trophies { get; }

    public Sprite ActiveButton { get; }

    public Sprite DisabledButton { get; }

    /// <summary>
    /// Looked up by name on each read. The set must contain this name, since a missing sprite would
    /// reach the caller as null.
    /// </summary>
    public Sprite Crown => Trophies.Get("Crown")!;

    public Sprite CrownUnsolved => Trophies.Get("CrownUnsolved")!;

    public static DailyChallengeLook Paint(IDrawingBackend backend)
    {
        var trophies = TrophyArt.Paint(backend);
        return new DailyChallengeLook(trophies, Face(backend, "DailyPlayActive", Green), Face(backend, "DailyPlayDisabled", Color.FromHex("#9AA3A8")));
    }

    /// <summary>
    /// Records one rounded square in a draw list and has the backend turn it into a texture; the
    /// name serves both texture and sprite.
    /// </summary>
    private static Sprite Face(IDrawingBackend backend, string name, Color color)
    {
        var list = new DrawList();
        list.FillRoundedRectangle(new RectangleF(0, 0, 96, 96), 30, color);
        return Sprite.Whole(name, backend.CreateTexture(name, 96, 96, list), 100);
    }
}
