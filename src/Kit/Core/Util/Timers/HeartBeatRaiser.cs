namespace Quorvel.Core.Util;

internal static class HeartBeatRaiser
{
    // Each handler runs in its own catch: one failing subscriber must not starve the batchers after it.
    public static void Raise(Action[] handlers)
    {
        foreach (var handler in handlers)
        {
            GuardedAction.Run(handler);
        }
    }
}
