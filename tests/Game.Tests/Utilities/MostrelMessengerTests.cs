/*
 * Pins the contract of MostrelMessenger, a static bus that calls listeners by event name. The
 * first listener of a name fixes its delegate signature; adding, removing or broadcasting with
 * another one throws, and a name without listeners accepts any broadcast. Listeners and permanent
 * marks are held statically, so they outlive a test instance, and several tests reuse the name
 * "E". The last tests cover the table of event names and the cleanup that spares permanent ones.
 */
using Tavrin.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Utilities;

public class MostrelMessengerTests : BusScope
{
    /// <summary>
    /// Serves only as an argument type: the listener takes one value while the broadcast passes
    /// none.
    /// </summary>
    private enum Orientation
    {
        Portrait,
        Landscape,
    }

    [Fact]
    public void Broadcast_without_listeners_does_nothing()
    {
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ScoreUpdated);
        // With no listener there is no signature to compare against, so the same event may be sent
        // with and without arguments.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ScoreUpdated, 1, "two", 3.0);
    }

    [Fact]
    public void Adding_another_signature_throws_and_keeps_the_first_handler()
    {
        var calls = new List<string>();
        MostrelMessenger.AddListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, (s, v) => calls.Add($"{s}={v}"));

        // The lambda without parameters becomes a plain Callback, while the event already holds a
        // Callback<Setting, bool>. The message prints runtime type names, hence Boolean and not
        // bool.
        var error = Assert.Throws<MostrelMessenger.ListenerException>(
            () => MostrelMessenger.AddListener(MostrelMessengerEvents.SettingUpdated, () => calls.Add("none")));

        Assert.Equal(
            "Attempting to add listener with inconsistent signature for event type SettingUpdated. " +
            "Current listeners have type Callback<Setting, Boolean> and listener being added has type Callback",
            error.Message);
        // A broadcast in the first signature shows that the refused listener neither replaced nor
        // removed the handler already there.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.SettingUpdated, Setting.SmallCards, true);
        Assert.Equal(["SmallCards=True"], calls);
    }

    [Fact]
    public void Removing_another_signature_throws()
    {
        MostrelMessenger.AddListener<int>("E", _ => { });
        // The signature is compared before any handler is looked for, so a mismatch throws even
        // though this lambda was never added.
        var error = Assert.Throws<MostrelMessenger.ListenerException>(() => MostrelMessenger.RemoveListener<bool>("E", _ => { }));
        Assert.Equal(
            "Attempting to remove listener with inconsistent signature for event type E. " +
            "Current listeners have type Callback<Int32> and listener being removed has type Callback<Boolean>",
            error.Message);
    }

    [Fact]
    public void Broadcast_of_another_signature_throws_and_runs_no_handler()
    {
        var ran = false;
        MostrelMessenger.AddListener<Orientation>(MostrelMessengerEvents.OrientationChanged, _ => ran = true);

        var error = Assert.Throws<MostrelMessenger.BroadcastException>(
            () => MostrelMessenger.Broadcast(MostrelMessengerEvents.OrientationChanged));

        Assert.Equal(
            "Broadcasting message \"OrientationChanged\" but listeners have a different signature than the broadcaster.",
            error.Message);
        // The signature check comes before the first call, so a refused broadcast has no partial
        // effect.
        Assert.False(ran);
    }

    [Fact]
    public void Broadcast_matches_exact_argument_types_only()
    {
        MostrelMessenger.AddListener<object>("E", _ => { });
        // The type argument is inferred as string, and a Callback<string> does not match the
        // stored Callback<object>, though a string is an object. Naming object explicitly, as
        // below, makes the types equal.
        Assert.Throws<MostrelMessenger.BroadcastException>(() => MostrelMessenger.Broadcast("E", "text"));
        MostrelMessenger.Broadcast<object>("E", "text");
    }

    [Fact]
    public void Handler_added_twice_runs_twice_and_leaves_one_removal_at_a_time()
    {
        var count = 0;
        // Held in a variable so that the removals below pass the very delegate that was added.
        Callback handler = () => count++;
        MostrelMessenger.AddListener("E", handler);
        MostrelMessenger.AddListener("E", handler);

        MostrelMessenger.Broadcast("E");
        Assert.Equal(2, count);

        MostrelMessenger.RemoveListener("E", handler);
        MostrelMessenger.Broadcast("E");
        // One of the two entries is left, so this broadcast adds one call to the earlier two.
        Assert.Equal(3, count);

        MostrelMessenger.RemoveListener("E", handler);
        // The entry is gone, so any broadcast form is now a silent no-op.
        MostrelMessenger.Broadcast("E", 1);
        MostrelMessenger.Broadcast("E");
        Assert.Equal(3, count);
    }

    [Fact]
    public void Removing_unknown_names_or_handlers_is_quiet()
    {
        MostrelMessenger.RemoveListener("Never", () => { });
        MostrelMessenger.AddListener("E", () => { });
        // A separate lambda of the same signature: the signature check passes, and a handler that
        // is not found is no error.
        MostrelMessenger.RemoveListener("E", () => { });
    }

    [Fact]
    public void Handlers_run_in_order_and_a_throwing_one_stops_the_rest()
    {
        var calls = new List<int>();
        MostrelMessenger.AddListener<int>("E", v => calls.Add(v));
        MostrelMessenger.AddListener<int>("E", _ => throw new InvalidOperationException("second"));
        MostrelMessenger.AddListener<int>("E", v => calls.Add(v * 10));

        // The exception reaches the broadcaster unwrapped and ends the round. The first handler
        // has added 7 by then, and the third never adds 70.
        var error = Assert.Throws<InvalidOperationException>(() => MostrelMessenger.Broadcast("E", 7));
        Assert.Equal("second", error.Message);
        Assert.Equal([7], calls);
    }

    [Fact]
    public void Three_arguments_arrive_in_order()
    {
        (int, int, string?) seen = default;
        // The type arguments are spelled out because a bare null gives the compiler no type to
        // infer, and the broadcast must name the same three types.
        MostrelMessenger.AddListener<int, int, string?>(MostrelMessengerEvents.PresentingHint, (a, b, c) => seen = (a, b, c));
        MostrelMessenger.Broadcast<int, int, string?>(MostrelMessengerEvents.PresentingHint, 1, 3, null);
        Assert.Equal((1, 3, null), seen);
    }

    [Fact]
    public void Events_travel_under_their_values()
    {
        var got = 0;
        // Listens under the literal text while the broadcast uses the constant, whose name says
        // Timer where its value says Minute. Delivery goes by the value.
        MostrelMessenger.AddListener("DailyChallengeSpecialEventMinuteUpdate", () => got++);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.DailyChallengeSpecialEventTimerUpdate);
        Assert.Equal(1, got);
        Assert.Equal("DailyChallengeShowSpecialHideTimer", MostrelMessengerEvents.DailyChallengeHideSpecialEventTimer);
    }

    [Fact]
    public void Cleanup_keeps_only_permanent_names()
    {
        var kept = 0;
        var dropped = 0;
        MostrelMessenger.AddListener("Kept", () => kept++);
        MostrelMessenger.AddListener("Dropped", () => dropped++);
        MostrelMessenger.MarkAsPermanent("Kept");

        MostrelMessenger.Cleanup();
        MostrelMessenger.Broadcast("Kept");
        MostrelMessenger.Broadcast("Dropped");

        // Cleanup dropped the unmarked name with its listener, so broadcasting it was a silent
        // no-op and its count stayed 0.
        Assert.Equal((1, 0), (kept, dropped));
    }

    [Fact]
    public void The_event_table_has_seventy_five_names_all_but_two_equal_to_their_values()
    {
        // Reflection reads the public fields, so adding, removing or renaming an event, or
        // changing its text, has to be matched here.
        var fields = typeof(MostrelMessengerEvents).GetFields();
        Assert.Equal(75, fields.Length);
        var differing = fields.Where(f => (string)f.GetValue(null)! != f.Name).Select(f => f.Name);
        // The comparison is ordered: the names must come in the order in which reflection returns
        // the fields.
        Assert.Equal(["DailyChallengeHideSpecialEventTimer", "DailyChallengeSpecialEventTimerUpdate"], differing);
    }
}
