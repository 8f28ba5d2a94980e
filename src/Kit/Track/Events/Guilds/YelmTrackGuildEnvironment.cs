/*
 * Environments a guild event can name; YelmTrackGuildEnumsHelper turns them into wire texts.
 */
namespace Quorvel.Drak.Services.Track;

public enum YelmTrackGuildEnvironment
{
    Dev = 0,
    Stage = 1,
    Prod2 = 2,
}
