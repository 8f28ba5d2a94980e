using Tavrin.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Utilities;

public class MostrelMessengerTests : BusScope
{
    private enum Orientation
    {
        Portrait,
        Landscape,
    }

    [Fact]
    public void BroadcastWithoutListenersDoesNothing()
    {
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ScoreUpdated);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ScoreUpdated, 1, "two", 3.0);
    }

    [Fact]
    public void AddingAnotherSignatureThrowsAndKeepsTheFirstHandler()
    {
        var calls = new List<string>();
        MostrelMessenger.AddListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, (s, v) => calls.Add($"{s}={v}"));

        var error = Assert.Throws<MostrelMessenger.ListenerException>(
            () => MostrelMessenger.AddListener(MostrelMessengerEvents.SettingUpdated, () => calls.Add("none")));

        Assert.Equal(
            "Attempting to add listener with inconsistent signature for event type SettingUpdated. " +
            "Current listeners have type Callback<Setting, Boolean> and listener being added has type Callback",
            error.Message);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.SettingUpdated, Setting.SmallCards, true);
        Assert.Equal(["SmallCards=True"], calls);
    }

    [Fact]
    public void RemovingAnotherSignatureThrows()
    {
        MostrelMessenger.AddListener<int>("E", _ => { });
        var error = Assert.Throws<MostrelMessenger.ListenerException>(() => MostrelMessenger.RemoveListener<bool>("E", _ => { }));
        Assert.Equal(
            "Attempting to remove listener with inconsistent signature for event type E. " +
            "Current listeners have type Callback<Int32> and listener being removed has type Callback<Boolean>",
            error.Message);
    }

    [Fact]
    public void BroadcastOfAnotherSignatureThrowsAndRunsNoHandler()
    {
        var ran = false;
        MostrelMessenger.AddListener<Orientation>(MostrelMessengerEvents.OrientationChanged, _ => ran = true);

        var error = Assert.Throws<MostrelMessenger.BroadcastException>(
            () => MostrelMessenger.Broadcast(MostrelMessengerEvents.OrientationChanged));

        Assert.Equal(
            "Broadcasting message \"OrientationChanged\" but listeners have a different signature than the broadcaster.",
            error.Message);
        Assert.False(ran);
    }

    [Fact]
    public void BroadcastMatchesExactArgumentTypesOnly()
    {
        MostrelMessenger.AddListener<object>("E", _ => { });
        Assert.Throws<MostrelMessenger.BroadcastException>(() => MostrelMessenger.Broadcast("E", "text"));
        MostrelMessenger.Broadcast<object>("E", "text");
    }

    [Fact]
    public void HandlerAddedTwiceRunsTwiceAndLeavesOneRemovalAtATime()
    {
        var count = 0;
        Callback handler = () => count++;
        MostrelMessenger.AddListener("E", handler);
        MostrelMessenger.AddListener("E", handler);

        MostrelMessenger.Broadcast("E");
        Assert.Equal(2, count);

        MostrelMessenger.RemoveListener("E", handler);
        MostrelMessenger.Broadcast("E");
        Assert.Equal(3, count);

        MostrelMessenger.RemoveListener("E", handler);
        // The entry is gone, so any broadcast form is now a silent no-op.
        MostrelMessenger.Broadcast("E", 1);
        MostrelMessenger.Broadcast("E");
        Assert.Equal(3, count);
    }

    [Fact]
    public void RemovingUnknownNamesOrHandlersIsQuiet()
    {
        MostrelMessenger.RemoveListener("Never", () => { });
        MostrelMessenger.AddListener("E", () => { });
        MostrelMessenger.RemoveListener("E", () => { });
    }

    [Fact]
    public void HandlersRunInOrderAndAThrowingOneStopsTheRest()
    {
        var calls = new List<int>();
        MostrelMessenger.AddListener<int>("E", v => calls.Add(v));
        MostrelMessenger.AddListener<int>("E", _ => throw new InvalidOperationException("second"));
        MostrelMessenger.AddListener<int>("E", v => calls.Add(v * 10));

        var error = Assert.Throws<InvalidOperationException>(() => MostrelMessenger.Broadcast("E", 7));
        Assert.Equal("second", error.Message);
        Assert.Equal([7], calls);
    }

    [Fact]
    public void ThreeArgumentsArriveInOrder()
    {
        (int, int, string?) seen = default;
        MostrelMessenger.AddListener<int, int, string?>(MostrelMessengerEvents.PresentingHint, (a, b, c) => seen = (a, b, c));
        MostrelMessenger.Broadcast<int, int, string?>(MostrelMessengerEvents.PresentingHint, 1, 3, null);
        Assert.Equal((1, 3, null), seen);
    }

    [Fact]
    public void EventsTravelUnderTheirValues()
    {
        var got = 0;
        MostrelMessenger.AddListener("DailyChallengeSpecialEventMinuteUpdate", () => got++);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.DailyChallengeSpecialEventTimerUpdate);
        Assert.Equal(1, got);
        Assert.Equal("DailyChallengeShowSpecialHideTimer", MostrelMessengerEvents.DailyChallengeHideSpecialEventTimer);
    }

    [Fact]
    public void CleanupKeepsOnlyPermanentNames()
    {
        var kept = 0;
        var dropped = 0;
        MostrelMessenger.AddListener("Kept", () => kept++);
        MostrelMessenger.AddListener("Dropped", () => dropped++);
        MostrelMessenger.MarkAsPermanent("Kept");

        MostrelMessenger.Cleanup();
        MostrelMessenger.Broadcast("Kept");
        MostrelMessenger.Broadcast("Dropped");

        Assert.Equal((1, 0), (kept, dropped));
    }

    [Fact]
    public void TheEventTableHasSeventyFiveNamesAllButTwoEqualToTheirValues()
    {
        var fields = typeof(MostrelMessengerEvents).GetFields();
        Assert.Equal(75, fields.Length);
        var differing = fields.Where(f => (string)f.GetValue(null)! != f.Name).Select(f => f.Name);
        Assert.Equal(["DailyChallengeHideSpecialEventTimer", "DailyChallengeSpecialEventTimerUpdate"], differing);
    }
}
