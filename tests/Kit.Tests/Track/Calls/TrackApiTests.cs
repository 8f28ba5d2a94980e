/*
 * Pins the catalogue of track types that TrackApi exposes as an ordered list and as a map by type
 * text. The tests fix the order and ids, then check that lookup by type agrees with the list.
 */
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Calls;

public sealed class TrackApiTests
{
    [Fact]
    public void The_catalogue_holds_thirty_three_types_in_id_order()
    {
        // Position is the id: "unknown" is 0, "count" 4 and "visitSendKey" 32, so inserting a name
        // in the middle shifts the ids after it.
        string[] types =
        [
            "unknown", "appFriend", "associate", "auth", "count", "countDetail", "demographic", "economy", "encryptAssociate",
            "goodsPurchase", "goodsUse", "install", "installSendKey", "language", "level", "message", "messageClick",
            "messageClickSendKey", "messageSendKey", "milestone", "numFriends", "payment", "perf", "preInstall",
            "preinstallSendkey", "session", "social", "socialNetworkTransition", "uninstall", "userAgent", "versionTracker",
            "visit", "visitSendKey",
        ];

        Assert.Equal(types, TrackApi.TrackApis.Select(api => api.TrackType));
        Assert.Equal(Enumerable.Range(0, 33).Select(i => (short)i), TrackApi.TrackApis.Select(api => api.Id));
        Assert.Equal(33, TrackApi.TrackApisTypeMap.Count);
    }

    /// <summary>
    /// A miss returns entry 0 instead of null or an exception, so "Count" gives 0 while "count"
    /// gives 4.
    /// </summary>
    [Theory]
    [InlineData("preInstall", 23)]
    [InlineData("count", 4)]
    [InlineData("visitSendKey", 32)]
    [InlineData("unknown", 0)]
    [InlineData("Count", 0)]
    [InlineData("preinstall", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Lookup_by_type_is_case_exact(string? type, short id) => Assert.Equal(id, TrackApi.TrackApiByType(type).Id);

    [Fact]
    public void Every_entry_is_found_by_its_own_type() =>
        Assert.All(TrackApi.TrackApis, api => Assert.Same(api, TrackApi.TrackApiByType(api.TrackType)));
}
