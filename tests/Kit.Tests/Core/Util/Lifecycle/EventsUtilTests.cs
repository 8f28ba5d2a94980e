/*
 * Checks that SafeInvoke calls every handler of a delegate even when one throws, for the Action
 * and EventHandler forms alike. Each delegate mixes throwing and recording handlers, and one
 * shared list shows who was reached. The logger is a required part of the call: without one no
 * handler runs.
 */
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Kit.Tests.Core.Util.Lifecycle;

// A missing logger fails a check that reaches the process-wide precondition callback.
[Collection(Core.ProcessWideStateCollection.Name)]
public class EventsUtilTests
{
    private static LoggerBase Log => Log<EventsUtilTests>.Instance;

    [Fact]
    public void Every_form_calls_each_handler_past_a_throwing_one()
    {
        var calls = new List<string>();
        Action plain = () => calls.Add("plain");
        plain += () => throw new InvalidOperationException();
        plain += () => calls.Add("plain after");
        // The throwing handler comes first, so "arg 7" appears only if the invocation list is
        // walked one handler at a time.
        Action<int> withArg = _ => throw new InvalidOperationException();
        withArg += value => calls.Add("arg " + value);
        EventHandler handler = (_, _) => throw new InvalidOperationException();
        handler += (sender, _) => calls.Add("sender " + sender);
        EventHandler<string> typed = (_, _) => throw new InvalidOperationException();
        typed += (_, args) => calls.Add("typed " + args);

        EventsUtil.SafeInvoke(plain, Log);
        EventsUtil.SafeInvoke(withArg, Log, 7);
        EventsUtil.SafeInvoke(handler, Log, "s", EventArgs.Empty);
        EventsUtil.SafeInvoke(typed, Log, this, "data");

        Assert.Equal(new[] { "plain", "plain after", "arg 7", "sender s", "typed data" }, calls);
    }

    [Fact]
    public void Without_a_logger_nothing_is_called()
    {
        var called = false;

        EventsUtil.SafeInvoke(() => called = true, null);
        // A null delegate with a logger present must pass without an exception.
        EventsUtil.SafeInvoke(null, Log);

        Assert.False(called);
    }
}
