/*
 * Numbers index GoodsSubtypeTexts in TrackEnums; Null is written as "null".
 */
namespace Quorvel.Drak.Services.Track;

public enum GoodsSubtype
{
    Perpetual = 0,
    Null = 1,
}
