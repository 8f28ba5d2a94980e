using Quorvel.Core.ErrorHandling;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Core.Util;

/// <summary>
/// Raises an event handler by handler: one that throws is skipped over, so it neither stops the others
/// nor reaches the raiser. The logger is only required to be present; nothing is written to it.
/// </summary>
public static class EventsUtil
{
    public static void SafeInvoke(Action? action, LoggerBase? log)
    {
        if (CanRaise(action, log))
        {
            foreach (var handler in action!.GetInvocationList())
            {
                Guarded(() => ((Action)handler)());
            }
        }
    }

    public static void SafeInvoke<T>(Action<T>? action, LoggerBase? log, T arg)
    {
        if (CanRaise(action, log))
        {
            foreach (var handler in action!.GetInvocationList())
            {
                Guarded(() => ((Action<T>)handler)(arg));
            }
        }
    }

    public static void SafeInvoke(EventHandler? handler, LoggerBase? log, object? sender, EventArgs eventArgs)
    {
        if (CanRaise(handler, log))
        {
            foreach (var single in handler!.GetInvocationList())
            {
                Guarded(() => ((EventHandler)single)(sender, eventArgs));
            }
        }
    }

    public static void SafeInvoke<T>(EventHandler<T>? handler, LoggerBase? log, object? sender, T eventArgs)
    {
        if (CanRaise(handler, log))
        {
            foreach (var single in handler!.GetInvocationList())
            {
                Guarded(() => ((EventHandler<T>)single)(sender, eventArgs));
            }
        }
    }

    private static bool CanRaise(Delegate? handlers, LoggerBase? log) =>
        Preconditions.NotNull(log, "log") && handlers is not null;

    private static void Guarded(Action call)
    {
        try
        {
            call();
        }
        catch (Exception)
        {
            // A listener's failure is its own; the raiser and the other listeners go on.
        }
    }
}
