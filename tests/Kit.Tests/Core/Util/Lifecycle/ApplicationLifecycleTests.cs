/*
 * Checks how the lifecycle object passes start, update, pause and stop calls on to its listeners.
 * Listeners write to the shared `calls` list, so the assertions cover both who ran and in which
 * order. Update has two routes, the Updated event and a separately managed handler list.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Lifecycle;

public class ApplicationLifecycleTests
{
    private readonly ApplicationLifecycle lifecycle = new();
    private readonly List<string> calls = new();

    [Fact]
    public void A_throwing_started_handler_does_not_stop_the_others_or_reach_the_host()
    {
        lifecycle.Started += () => calls.Add("first");
        // The throwing handler sits in the middle: a plain multicast call would end here and never
        // reach "third".
        lifecycle.Started += () => throw new InvalidOperationException("second");
        lifecycle.Started += () => calls.Add("third");

        lifecycle.Start();

        Assert.Equal(new[] { "first", "third" }, calls);
    }

    [Fact]
    public void Update_raises_the_event_then_the_handlers_in_order_skipping_nulls_and_failures()
    {
        // Invariant formatting keeps the text "0.016" on machines whose culture writes a decimal
        // comma.
        lifecycle.Updated += dt => calls.Add("event " + dt.ToString(System.Globalization.CultureInfo.InvariantCulture));
        lifecycle.AddUpdateHandler(dt => calls.Add("h1 " + dt.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        lifecycle.AddUpdateHandler(null);
        lifecycle.AddUpdateHandler(_ => throw new InvalidOperationException());
        lifecycle.AddUpdateHandler(dt => calls.Add("h2 " + dt.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        lifecycle.Update(0.016f);

        Assert.Equal(new[] { "event 0.016", "h1 0.016", "h2 0.016" }, calls);
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_until_removed_once()
    {
        // Removal needs the same delegate instance, hence the variable. Two entries run in the
        // first pass and one in the second: 2 + 1 = 3.
        Action<float> handler = _ => calls.Add("h");
        lifecycle.AddUpdateHandler(handler);
        lifecycle.AddUpdateHandler(handler);

        lifecycle.Update(1);
        lifecycle.RemoveUpdateHandler(handler);
        lifecycle.Update(1);

        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void A_handler_removing_itself_during_an_update_applies_from_the_next_pass()
    {
        // Declared before it is assigned so that the lambda can refer to itself.
        Action<float>? once = null;
        once = _ =>
        {
            calls.Add("once");
            lifecycle.RemoveUpdateHandler(once);
        };
        lifecycle.AddUpdateHandler(once);
        lifecycle.AddUpdateHandler(_ => calls.Add("always"));

        lifecycle.Update(1);
        lifecycle.Update(1);

        // Removing an entry mid-pass must not make the pass skip its neighbour: the first update
        // gives "once", "always", the second only "always".
        Assert.Equal(new[] { "once", "always", "always" }, calls);
    }

    [Fact]
    public void Pause_and_resume_reach_listeners_in_order_and_stop_without_listeners_does_nothing()
    {
        lifecycle.Paused += paused => calls.Add(paused ? "paused" : "resumed");

        lifecycle.Pause(true);
        lifecycle.Pause(false);
        // Stop has no listener here; it must not throw or add an entry.
        lifecycle.Stop();

        Assert.Equal(new[] { "paused", "resumed" }, calls);
    }
}
