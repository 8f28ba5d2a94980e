using Platform.Time;
using Quorvel.Core.Util;

namespace Quorvel.Core.Tasks;

/// <summary>
/// Delays whose completion is delivered through a thread dispatcher (so waits resume on the engine
/// thread in the game), first-of and all-of combinators, and serial runs per key.
/// </summary>
public static partial class TaskUtil
{
    private const string EngineDispatcherType = "Quorvel.Core.EngineUtil.EngineThreadDispatcher";

    private static readonly object threadDispatcherLock = new();
    private static readonly Func<ThreadDispatcherBase> defaultThreadDispatcherFunc = CreateDefaultDispatcher;
    private static Func<ThreadDispatcherBase?>? cachedThreadDispatcherFunc;
    private static ThreadDispatcherBase? sharedDefaultDispatcher;

    // Tests run delays on a clock of their own; the override flows only with their own work.
    private static readonly AsyncLocal<TimeProvider?> timeProviderOverride = new();

    internal static TimeProvider? TimeProviderOverride
    {
        get => timeProviderOverride.Value;
        set => timeProviderOverride.Value = value;
    }

    /// <summary>Installs the source of the dispatcher behind delays that are given none.</summary>
    public static void SetThreadDispatcherFactory(Func<ThreadDispatcherBase?> factory)
    {
        lock (threadDispatcherLock)
            cachedThreadDispatcherFunc = factory;
    }

    /// <summary>Completes after <paramref name="delay"/>, through the installed dispatcher.</summary>
    public static Task Delay(TimeSpan delay) => Delay(delay, CancellationToken.None, null);

    public static Task Delay(TimeSpan delay, ThreadDispatcherBase? threadDispatcher) =>
        Delay(delay, CancellationToken.None, threadDispatcher);

    /// <summary>
    /// Completes after <paramref name="delay"/> (canceled when the token is), with the outcome posted
    /// through <paramref name="threadDispatcher"/>, or delivered on the timer's thread once it is disposed.
    /// </summary>
    public static Task Delay(TimeSpan delay, CancellationToken cancellationToken, ThreadDispatcherBase? threadDispatcher)
    {
        var source = new TaskCompletionSource<bool>();
        var dispatcher = threadDispatcher ?? CurrentDispatcher();
        void Deliver(bool canceled)
        {
            if (canceled)
                source.TrySetCanceled(cancellationToken);
            else
                source.TrySetResult(true);
        }

        TimerDelay.Start(delay, cancellationToken, TimeProviderOverride ?? WallClock.Provider, canceled =>
        {
            if (dispatcher.IsDisposed)
                Deliver(canceled);
            else
                dispatcher.Invoke(() => Deliver(canceled));
        });
        return source.Task;
    }

    /// <summary>Forgets queued exclusive work, the installed dispatcher factory and the shared default dispatcher, and resets engine routines.</summary>
    public static void Cleanup()
    {
        // The engine routine runner is optional; it is found by name when present.
        NamedClasses.StaticMethod("Quorvel.Core.Tasks.EngineTaskUtil", "Cleanup")?.Invoke(null, null);
        ClearExclusiveTasks();
        lock (threadDispatcherLock)
        {
            cachedThreadDispatcherFunc = null;
            sharedDefaultDispatcher = null;
        }
    }

    internal static ThreadDispatcherBase CurrentDispatcher()
    {
        lock (threadDispatcherLock)
            return cachedThreadDispatcherFunc?.Invoke() ?? DefaultDispatcher();
    }

    // Called under the lock. The engine's dispatcher is made once and shared while it runs in the current
    // scene; the immediate fallback leaves nothing behind, so it is made per call.
    private static ThreadDispatcherBase DefaultDispatcher()
    {
        if (sharedDefaultDispatcher is IReusableDispatcher { CanBeReused: true })
            return sharedDefaultDispatcher;
        var made = defaultThreadDispatcherFunc();
        sharedDefaultDispatcher = made is IReusableDispatcher ? made : null;
        return made;
    }

    private static ThreadDispatcherBase CreateDefaultDispatcher() =>
        NamedClasses.TryCreate<ThreadDispatcherBase>(EngineDispatcherType, out var engine) && engine is not null
            ? engine
            : new ImmediateThreadDispatcher();
}
