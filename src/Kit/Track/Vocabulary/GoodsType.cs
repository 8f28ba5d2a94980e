/*
 * Numbers index GoodsTypeTexts in TrackEnums, so keep both orders equal.
 */
namespace Quorvel.Drak.Services.Track;

public enum GoodsType
{
    Consumable = 0,
    Durable = 1,
}
