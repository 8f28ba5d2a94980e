/*
 * Numbers index NumFriendsMetricTexts in TrackEnums; a gap would break the lookup.
 */
namespace Quorvel.Drak.Services.Track;

public enum NumFriendsMetric
{
    NumNeighbor = 0,
    NumSnFriends = 1,
    NumFriendsWithApp = 2,
    NumNonFriendNeighbors = 3,
}
