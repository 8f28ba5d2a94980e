/*
 * Member numbers index AppFriendActionTexts in TrackEnums, so change both together.
 */
namespace Quorvel.Drak.Services.Track;

public enum AppFriendAction
{
    Add = 0,
    Remove = 1,
}
