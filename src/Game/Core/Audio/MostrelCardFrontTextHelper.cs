/*
 * Turns a card's rank and suit into rich text. SuitCenterForSmallCard is the entry that combines
 * the rest: it picks a layout by rank and fills it with the suit's character, or shows the rank
 * letter for the court cards. The methods keep no state, so they can be called in any order.
 */
using Tavrin.Board.Cards;

namespace Tavrin.Utilities;

/// <summary>
/// The rich texts of a card face in the card font: rank letters, suit glyphs and the pip layouts of the
/// small card design. The card views draw sprites instead, so nothing in the game calls this.
/// </summary>
public static class MostrelCardFrontTextHelper
{
    public const string SuitSpade = "$";
    public const string SuitDiamond = "#";
    public const string SuitHeart = "!";
    public const string SuitClub = "\"";

    /// <summary>
    /// Each layout repeats its placeholder as often as its rank says, so one suit argument fills
    /// every pip.
    /// </summary>
    public const string SingleSuitSmallCard = "<size=225>{0}";
    public const string TwoSuitSmallCard = "<size=70>{0}\n\n{0}";
    public const string ThreeSuitSmallCard = "<size=70>{0}\n{0}\n{0}";
    public const string FourSuitSmallCard = "<size=70>{0}    {0}\n\n{0}    {0}";
    public const string FiveSuitSmallCard = "<size=70>{0}    {0}\n{0}\n{0}    {0}";
    public const string SixSuitSmallCard = "<size=70>{0}    {0}\n{0}    {0}\n{0}    {0}";
    /// <summary>
    /// The line heights differ to set the single middle pip between two rows of pairs: 2, 1, 2 and
    /// 2 make seven.
    /// </summary>
    public const string SevenSuitSmallCard = "<size=70><line-height=80%>{0}    {0}\n<line-height=40%>{0}\n<line-height=120%>{0}    {0}\n<line-height=100%>{0}    {0}";
    public const string EightSuitSmallCard = "<size=70><line-height=80%>{0}    {0}\n<line-height=40%>{0}\n<line-height=80%>{0}    {0}\n<line-height=40%>{0}\n<line-height=100%>{0}    {0}";
    public const string NineSuitSmallCard = "<size=70><line-height=100%>{0}    {0}\n<line-height=60%>{0}    {0}\n<line-height=40%>{0}\n<line-height=100%>{0}    {0}\n<line-height=100%>{0}    {0}";
    public const string TenSuitSmallCard = "<size=70><line-height=60%>{0}    {0}\n<line-height=40%>{0}\n<line-height=100%>{0}    {0}\n<line-height=60%>{0}    {0}\n<line-height=40%>{0}\n<line-height=100%>{0}    {0}";

    /// <summary>
    /// Ordered by rank, because the lookup uses rank minus one; moving an entry would give cards
    /// the wrong number of pips.
    /// </summary>
    private static readonly string[] PipLayouts =
    [
        SingleSuitSmallCard, TwoSuitSmallCard, ThreeSuitSmallCard, FourSuitSmallCard, FiveSuitSmallCard,
        SixSuitSmallCard, SevenSuitSmallCard, EightSuitSmallCard, NineSuitSmallCard, TenSuitSmallCard,
    ];

    /// <summary>Ranks 2 to 10 as their number, the others as the first letter of their name.</summary>
    public static string RankToSymbol(RankType rank) =>
        rank is >= RankType.Two and <= RankType.Ten ? ((int)rank).ToString(System.Globalization.CultureInfo.InvariantCulture) : rank.ToString()[..1];

    public static string SuitToSymbol(SuitType suit) => suit switch
    {
        SuitType.Spades => SuitSpade,
        SuitType.Diamonds => SuitDiamond,
        SuitType.Hearts => SuitHeart,
        SuitType.Clubs => SuitClub,
        _ => string.Empty,
    };

    /// <summary>
    /// A seven of hearts takes entry 6 and gets seven "!" characters; a king gets a large K without
    /// its suit. Rank 1 counts as a pip card, so it shows one large suit glyph and no letter. A
    /// rank outside 1 to king yields an empty string, while a null card throws.
    /// </summary>
    public static string SuitCenterForSmallCard(CardModel cardModel)
    {
        ArgumentNullException.ThrowIfNull(cardModel);
        var rank = (int)cardModel.Rank;
        if (rank > 10 && cardModel.Rank <= RankType.King) return "<size=225>" + RankToSymbol(cardModel.Rank);
        if (rank is >= 1 and <= 10) return string.Format(System.Globalization.CultureInfo.InvariantCulture, PipLayouts[rank - 1], SuitToSymbol(cardModel.Suit));
        return string.Empty;
    }
}
