using Platform.Diagnostics;

namespace Quorvel.Core.Util;

internal static class DispatchLog
{
    /// <summary>Work is never dropped silently; one line per overflow, not one per dropped action.</summary>
    public static void QueueFull(int maxQueueSize) =>
        EngineLog.Warning($"SingleThreadDispatcher: queue full at {maxQueueSize} pending actions; dropping work until it drains");
}
