/*
 * Sources a guild event can name; YelmTrackGuildEnumsHelper turns them into wire texts.
 */
namespace Quorvel.Drak.Services.Track;

public enum YelmTrackGuildSource
{
    GuildsService = 0,
    Nakama = 1,
}
