/*
 * Checks the ads helper's answer to new game and replay clicks, and the size limit of the call
 * record. The first works through messages alone, the second through the static OperationsRecord,
 * which the constructor empties before each test.
 */
using Platform.Storage;
using Tavrin.Ads;
using Tavrin.Operations;
using Tavrin.Operations.Analytics;
using Tavrin.Utilities;

namespace Game.Tests.Operations;

/// <summary>The start-up stand-ins the board reports to.</summary>
public sealed class StandInTests : BusScope
{
    public StandInTests() => OperationsRecord.Clear();

    [Fact]
    public void Each_request_for_a_new_game_or_a_replay_starts_exactly_one()
    {
        var host = new Platform.Hosting.HeadlessHost();
        // The helper is what turns a click message into a start message, so it must be in the
        // scene before the clicks are broadcast.
        host.Scene.CreateObject("ads").AddBehaviour<AdsHelper>();
        var (news, replays) = (0, 0);
        MostrelMessenger.AddListener(MostrelMessengerEvents.StartNewGame, () => news++);
        MostrelMessenger.AddListener(MostrelMessengerEvents.StartReplayGame, () => replays++);

        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ReplayGameClicked);

        Assert.Equal((2, 1), (news, replays));
        Assert.Equal(50, AdsHelper.BannerHeight());
    }

    [Fact]
    public void The_record_keeps_only_its_latest_lines()
    {
        // Five more than fit: "call 0" to "call 4" are dropped from the front, which leaves "call
        // 5" as the oldest line.
        for (var i = 0; i < OperationsRecord.Capacity + 5; i++) OperationsRecord.Record("call " + i);

        Assert.Equal(OperationsRecord.Capacity, OperationsRecord.Calls.Count);
        Assert.Equal("call 5", OperationsRecord.Calls[0]);
    }
}
