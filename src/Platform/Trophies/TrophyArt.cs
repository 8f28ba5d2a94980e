using System.Drawing;
using System.Globalization;
using Platform.Drawing;

namespace Platform.Trophies;

/// <summary>
/// The daily challenge's cups, painted at start-up into the sprite set "Trophies": for each art set
/// ("2020" for even years, "2021" for odd ones, each with a cup shape of its own) and month 1..12 an
/// inactive, a bronze, a silver and a gold cup and a shadow, named "{set}_{month}_{tier}"
/// ("2021_5_Gold", "2020_3_Shadow"). Besides them: the trophy popup's top bars ("TopBar_Bronze",
/// "TopBar_Silver", "TopBar_Gold", "TopBar_Progress"), the crowns ("Crown", "CrownUnsolved") and the
/// trophy room's backgrounds behind a big cup ("Glow", "Disc").
/// </summary>
public static class TrophyArt
{
    public const string SetName = "Trophies";
    public const string Inactive = "Inactive";
    public const string Bronze = "Bronze";
    public const string Silver = "Silver";
    public const string Gold = "Gold";
    public const string Shadow = "Shadow";
    public const string EvenYearSet = "2020";
    public const string OddYearSet = "2021";

    public const int CupWidth = TrophyPainter.CupWidth;
    public const int CupHeight = TrophyPainter.CupHeight;
    public const int TopBarWidth = TrophyPainter.TopBarWidth;
    public const int TopBarHeight = TrophyPainter.TopBarHeight;

    private static readonly string[] Sets = [EvenYearSet, OddYearSet];
    private static readonly string[] Rows = [Inactive, Bronze, Silver, Gold, Shadow];

    /// <summary>The name of one cup picture: "{set}_{month}_{tier}".</summary>
    public static string SpriteName(string set, int month, string tier) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", set, month, tier);

    /// <summary>A tier's 24 cups in list order: months 1..12 of the even-year set, then of the odd-year set.</summary>
    public static List<Sprite> TierList(SpriteSet trophies, string tier)
    {
        ArgumentNullException.ThrowIfNull(trophies);
        var list = new List<Sprite>(24);
        foreach (var set in Sets)
        {
            for (var month = 1; month <= 12; month++)
                list.Add(trophies.Get(SpriteName(set, month, tier)) ?? throw new InvalidOperationException($"The trophy set has no '{SpriteName(set, month, tier)}'."));
        }

        return list;
    }

    /// <summary>Paints both textures through the backend and registers the set by name.</summary>
    public static SpriteSet Paint(IDrawingBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var sprites = new List<Sprite>();
        // The cups follow from this assembly's build alone, so kept ones load without being painted first.
        var cupTexture = backend.CreateTexture(SetName, 12 * CupWidth, Sets.Length * Rows.Length * CupHeight, $"{typeof(TrophyArt).Module.ModuleVersionId:N}:cups", cups =>
        {
            var painter = new TrophyPainter(backend, cups);
            for (var s = 0; s < Sets.Length; s++)
            {
                for (var r = 0; r < Rows.Length; r++)
                {
                    for (var month = 1; month <= 12; month++)
                        painter.Cup(Cell(month - 1, s * Rows.Length + r), oddSet: s == 1, Rows[r], month);
                }
            }
        });
        for (var s = 0; s < Sets.Length; s++)
        {
            for (var r = 0; r < Rows.Length; r++)
            {
                for (var month = 1; month <= 12; month++)
                {
                    var at = Cell(month - 1, s * Rows.Length + r);
                    sprites.Add(new Sprite(SpriteName(Sets[s], month, Rows[r]), cupTexture, new RectangleF(at.X, at.Y, CupWidth, CupHeight), 100));
                }
            }
        }

        var extras = new DrawList();
        var extraPainter = new TrophyPainter(backend, extras);
        var places = extraPainter.Extras();
        var extraTexture = backend.CreateTexture(SetName + "Extras", TrophyPainter.ExtrasWidth, TrophyPainter.ExtrasHeight, extras);
        foreach (var (name, region) in places) sprites.Add(new Sprite(name, extraTexture, region, 100));

        var set = new SpriteSet(SetName, sprites);
        SpriteSet.Register(set);
        return set;
    }

    private static System.Numerics.Vector2 Cell(int column, int row) => new(column * CupWidth, row * CupHeight);
}
