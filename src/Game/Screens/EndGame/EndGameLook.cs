using System.Drawing;
using System.Numerics;
using Platform.Drawing;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI.EndGame;

/// <summary>The screen's colours and the few pictures it paints once: button backgrounds and the rising arrow.</summary>
internal sealed class EndGameLook
{
    public static readonly Color Dim = new(0.02f, 0.08f, 0.05f, 0.78f);
    public static readonly Color Card = Color.FromHex("#FDF8EC");
    public static readonly Color Ink = Color.FromHex("#23313A");
    public static readonly Color Muted = Color.FromHex("#6B7780");
    public static readonly Color Gold = Color.FromHex("#F2B422");
    public static readonly Color PaleGold = Color.FromHex("#FFE9A8");
    public static readonly Color Green = Color.FromHex("#2E9D55");
    public static readonly Color Blue = Color.FromHex("#2D6CDF");
    public static readonly Color White = Color.White;

    private EndGameLook(Sprite top, Sprite mid, Sprite arrow) => (TopButton, MidButton, Arrow) = (top, mid, arrow);

    /// <summary>Rounded on every corner: the new-game button heading the menu.</summary>
    public Sprite TopButton { get; }

    /// <summary>Nearly square corners: the new-game button sitting under the terms notice.</summary>
    public Sprite MidButton { get; }

    public Sprite Arrow { get; }

    public static Vector4 ButtonBorder => new(30, 30, 30, 30);

    public static EndGameLook Paint(IDrawingBackend backend)
    {
        var top = new DrawList();
        top.FillRoundedRectangle(new RectangleF(0, 0, 96, 96), 30, Color.White);
        var mid = new DrawList();
        mid.FillRoundedRectangle(new RectangleF(0, 0, 96, 96), 8, Color.White);
        var arrow = new DrawList();
        // A head of one-pixel rows widening downwards, then the stem.
        for (var row = 0; row < 30; row++) arrow.FillRectangle(new RectangleF(30 - row, 2 + row, 4 + 2 * row, 1), Color.White);
        arrow.FillRectangle(new RectangleF(23, 32, 18, 30), Color.White);
        return new EndGameLook(
            Sprite.Whole("EndGameTopButton", backend.CreateTexture("EndGameTopButton", 96, 96, top), 100),
            Sprite.Whole("EndGameMidButton", backend.CreateTexture("EndGameMidButton", 96, 96, mid), 100),
            Sprite.Whole("EndGameArrow", backend.CreateTexture("EndGameArrow", 64, 64, arrow), 100));
    }
}
