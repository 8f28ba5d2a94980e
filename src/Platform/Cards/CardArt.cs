using System.Drawing;
using System.Globalization;
using System.Numerics;
using Platform.Drawing;

namespace Platform.Cards;

/// <summary>
/// The card pictures, painted by our own code when first drawn into two atlases: "CardsClassic" and
/// "CardsSmall" (larger corner marks for the small-cards setting). Each holds the 52 faces named "0"
/// (ace of spades) to "51" (king of diamonds), in the raw-index groups spades, clubs, hearts, diamonds,
/// plus "back". Both sets also name "overlay" (a white card shape to tint for dimming, the empty places
/// and the shadows): one small texture of its own that both share, so the board of either set draws
/// from one atlas only. An atlas's pixels follow the size its cards are shown at (its regions stay in
/// pixels of 200x300 a card).
/// </summary>
public sealed class CardArt
{
    public const string ClassicSetName = "CardsClassic";
    public const string SmallSetName = "CardsSmall";
    public const string BackName = "back";
    public const string OverlayName = "overlay";

    /// <summary>The name of the overlay's own texture.</summary>
    public const string OverlayTextureName = "CardOverlay";

    /// <summary>The width of a card in world units; the pictures are scaled to it.</summary>
    public const float WorldWidth = 0.285f;

    public const int PixelWidth = CardPainter.Width;
    public const int PixelHeight = CardPainter.Height;

    private const float PixelsPerUnit = PixelWidth / WorldWidth;
    private const int Columns = 14;
    private const int Rows = 4;

    private CardArt(SpriteSet classic, SpriteSet small)
    {
        Classic = classic;
        Small = small;
    }

    public SpriteSet Classic { get; }

    public SpriteSet Small { get; }

    /// <summary>Paints both atlases through the backend and registers them by name.</summary>
    public static CardArt Paint(IDrawingBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var overlay = PaintOverlay(backend);
        var classic = PaintSet(backend, ClassicSetName, largeMarks: false, overlay);
        var small = PaintSet(backend, SmallSetName, largeMarks: true, overlay);
        SpriteSet.Register(classic);
        SpriteSet.Register(small);
        return new CardArt(classic, small);
    }

    /// <summary>The face sprite's name of a card: its raw index (1 to 52) less one.</summary>
    public static string FaceName(int rawIndex)
    {
        if (rawIndex is < 1 or > 52) throw new ArgumentOutOfRangeException(nameof(rawIndex), rawIndex, "A card's raw index lies between 1 and 52.");
        return (rawIndex - 1).ToString(CultureInfo.InvariantCulture);
    }

    // The pictures follow from this assembly's build (a new one paints them again) and what each is painted from,
    // so a kept picture is loaded without painting it first.
    private static string PictureVersion(string what) => $"{typeof(CardArt).Module.ModuleVersionId:N}:{what}";

    private static Sprite PaintOverlay(IDrawingBackend backend)
    {
        var texture = backend.CreateTexture(OverlayTextureName, PixelWidth, PixelHeight, PictureVersion(OverlayTextureName), list => new CardPainter(backend, list, largeMarks: false).Overlay(Vector2.Zero));
        return new Sprite(OverlayName, texture, new RectangleF(0, 0, PixelWidth, PixelHeight), PixelsPerUnit);
    }

    private static SpriteSet PaintSet(IDrawingBackend backend, string name, bool largeMarks, Sprite overlay)
    {
        // Painted at the size the window shows cards: a board of 72-pixel cards holds an eighth of the atlas's pixels.
        var texture = backend.CreateTexture(name, Columns * PixelWidth, Rows * PixelHeight, PictureVersion($"{name}:{largeMarks}"), list =>
        {
            var painter = new CardPainter(backend, list, largeMarks);
            for (var i = 0; i < 52; i++) painter.Face(Cell(i % 13, i / 13), group: i / 13, rank: i % 13 + 1);
            painter.Back(Cell(13, 0));
        }, fitsDrawnSize: true);
        var sprites = new List<Sprite>();
        for (var i = 0; i < 52; i++) sprites.Add(new Sprite(i.ToString(CultureInfo.InvariantCulture), texture, Region(i % 13, i / 13), PixelsPerUnit));
        sprites.Add(new Sprite(BackName, texture, Region(13, 0), PixelsPerUnit));
        sprites.Add(overlay);
        return new SpriteSet(name, sprites);
    }

    private static Vector2 Cell(int column, int row) => new(column * PixelWidth, row * PixelHeight);

    private static RectangleF Region(int column, int row) => new(column * PixelWidth, row * PixelHeight, PixelWidth, PixelHeight);
}
