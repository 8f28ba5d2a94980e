/*
 * Checks the strategies that write the sender's identity into a request. Each takes its ids from
 * the client's session and its client id from the device, then appends them to a JsonFragment.
 * Write returns false when the session lacks the id that the strategy needs.
 */
using Kit.Tests.Track.Support;
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Package;

/// <summary>The members that name the sender, per strategy.</summary>
public sealed class StandardPropsTests
{
    /// <summary>
    /// The first two forms differ only in overrideSnid, 18 against 47; the draft4 form sends the
    /// yelmid in place of the player id. The ids are quoted although they are numbers.
    /// </summary>
    public static TheoryData<string, string> Forms => new()
    {
        { "draft5", "\"overrideSnid\":\"18\",\"playerId\":\"42\",\"clientId\":\"2\"" },
        { "yelmis", "\"overrideSnid\":\"47\",\"playerId\":\"42\",\"clientId\":\"2\"" },
        { "draft4", "\"overrideSnid\":\"18\",\"yelmid\":\"77\",\"clientId\":\"2\"" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_strategy_writes_its_members_as_texts(string form, string members)
    {
        // Both ids are set and differ, so the output shows which one the strategy picked.
        var client = new FakeServiceClient().SignIn(playerId: 42, yelmid: 77);
        var strategy = Make(form, client);
        var request = new JsonFragment();

        Assert.True(strategy.Write(request, false, false));

        Assert.Equal(members, request.ToString());
    }

    [Theory]
    [InlineData("draft5")]
    [InlineData("yelmis")]
    [InlineData("draft4")]
    public void Without_a_session_nothing_is_written(string form)
    {
        var strategy = Make(form, new FakeServiceClient());
        var request = new JsonFragment();

        Assert.False(strategy.Write(request));
        // A refused write must leave the fragment untouched, with no half-written members.
        Assert.Equal(string.Empty, request.ToString());
    }

    [Theory]
    [InlineData("draft5", false)]
    [InlineData("draft4", true)]
    public void A_session_without_a_player_id_is_enough_only_for_the_older_form(string form, bool written)
    {
        var client = new FakeServiceClient().SignIn();
        // Only the player id is taken away; the session stays, and draft4 can still write because
        // it identifies the sender by yelmid.
        client.Session!.HasPlayerId = false;

        Assert.Equal(written, Make(form, client).Write(new JsonFragment()));
    }

    private static StandardPropsStrategyBase Make(string form, FakeServiceClient client)
    {
        var device = new TrackDevice { Client = Quorvel.Core.Util.ClientId.iPhone };
        // Any name other than the first two selects the draft4 strategy.
        return form switch
        {
            "draft5" => new Draft5StandardPropsStrategy(client, device),
            "yelmis" => new YelmisStandardPropsStrategy(client, device),
            _ => new Draft4StandardPropsStrategy(client, device),
        };
    }
}
