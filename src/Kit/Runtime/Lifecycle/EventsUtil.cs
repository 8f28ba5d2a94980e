using Quorvel.Core.ErrorHandling;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Core.Util;

/// <summary>
/// Raises an event handler by handler: one that throws is skipped over, so it neither stops the others
/// nor reaches the raiser. The logger is only required to be present; nothing is written to it.
/// </summary>
public static class EventsUtil
{
    public static void SafeInvoke(Action? action, LoggerBase? log) =>
        RaiseEach(action, log, handler => ((Action)handler)());

    public static void SafeInvoke<T>(Action<T>? action, LoggerBase? log, T arg) =>
        RaiseEach(action, log, handler => ((Action<T>)handler)(arg));

    public static void SafeInvoke(EventHandler? handler, LoggerBase? log, object? sender, EventArgs eventArgs) =>
        RaiseEach(handler, log, single => ((EventHandler)single)(sender, eventArgs));

    public static void SafeInvoke<T>(EventHandler<T>? handler, LoggerBase? log, object? sender, T eventArgs) =>
        RaiseEach(handler, log, single => ((EventHandler<T>)single)(sender, eventArgs));

    private static void RaiseEach(Delegate? handlers, LoggerBase? log, Action<Delegate> call)
    {
        if (!Preconditions.NotNull(log, "log") || handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call(handler);
            }
            catch (Exception)
            {
                // A listener's failure is its own; the raiser and the other listeners go on.
            }
        }
    }
}
