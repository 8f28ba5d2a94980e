using System.Collections;
using Platform.Scenes;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;

namespace Quorvel.Core.Tasks;

/// <summary>
/// Bridges engine routines and tasks: runs a routine on a hidden runner and returns a task that ends
/// with it, and turns a task into a routine that waits for it. At most 256 such routines exist at once.
/// </summary>
public static partial class EngineTaskUtil
{
    public const int MaxEngineRoutines = 256;

    private static readonly HashSet<IEnumerator> EngineRoutines = new(ReferenceEqualityComparer.Instance);
    private static readonly object EngineRoutinesLock = new();

    public static IEngineTaskRunner Runner => EngineTaskRunnerProvider.GetOrCreateInstance();

    // The waiting routine's clock; tests step it by hand.
    internal static Func<DateTime> Clock { get; set; } = TimeUtil.CurrentDateTime;

    internal static int RegisteredRoutines
    {
        get
        {
            lock (EngineRoutinesLock)
            {
                return EngineRoutines.Count;
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="routine"/> on the runner. The task completes when the routine ends, faults with
    /// the exception of a failing step, and is canceled at once when <paramref name="token"/> is. Engine thread only.
    /// </summary>
    public static Task RunEngineRoutine(IEnumerator routine, CancellationToken token = default)
    {
        var source = new TaskCompletionSource<bool>();
        CancellationTokenRegistration registration = default;
        IEnumerator? wrapper = null;
        wrapper = EngineRoutineRunner(routine, token, Complete);
        if (!AddEngineRoutine(wrapper))
        {
            source.SetException(new InvalidOperationException("Too many Engine routines are created."));
            return source.Task;
        }

        registration = token.Register(() =>
        {
            RemoveEngineRoutine(wrapper);
            source.TrySetCanceled(token);
        });
        Runner.RunRoutine(wrapper);
        return source.Task;

        void Complete(Exception? failure)
        {
            RemoveEngineRoutine(wrapper!);
            registration.Dispose();
            if (failure is null)
            {
                source.TrySetResult(true);
            }
            else
            {
                source.TrySetException(failure);
            }
        }
    }

    /// <summary>
    /// A started routine that ends when <paramref name="task"/> finishes (in any state) or <paramref name="timeout"/>
    /// passes; none when 256 routines already exist. It neither reads the task's result nor reports its failure.
    /// </summary>
    public static Routine? ToEngineRoutine(Task task, TimeSpan? timeout = null)
    {
        var runner = Runner;
        var waiting = ToEngineRoutineInternal(task, timeout);
        return waiting is null ? null : runner.RunRoutine(waiting);
    }

    /// <summary>The registered waiting routine, not started; none at the limit.</summary>
    public static IEnumerator? ToEngineRoutineInternal(Task task, TimeSpan? timeout = null)
    {
        IEnumerator? waiting = null;
        waiting = ToEngineRoutineHelper(task, timeout, () => RemoveEngineRoutine(waiting!));
        return AddEngineRoutine(waiting) ? waiting : null;
    }

    /// <summary>Advances every registered routine by one step, for hosts without a frame loop.</summary>
    public static void PumpEngineRoutines()
    {
        IEnumerator[] snapshot;
        lock (EngineRoutinesLock)
        {
            snapshot = [.. EngineRoutines];
        }

        foreach (var routine in snapshot)
        {
            routine.MoveNext();
        }
    }

    /// <summary>Destroys the runner and forgets every routine; tasks of routines that were running stay as they are.</summary>
    public static void Cleanup()
    {
        EngineTaskRunnerComponent.Cleanup();
        lock (EngineRoutinesLock)
        {
            EngineRoutines.Clear();
        }
    }

    internal static bool AddEngineRoutine(IEnumerator routine)
    {
        lock (EngineRoutinesLock)
        {
            if (!Preconditions.False(EngineRoutines.Count >= MaxEngineRoutines, "Too many Engine routines are created {0}", EngineRoutines.Count))
            {
                return false;
            }

            EngineRoutines.Add(routine);
            return true;
        }
    }

    internal static void RemoveEngineRoutine(IEnumerator routine)
    {
        lock (EngineRoutinesLock)
        {
            EngineRoutines.Remove(routine);
        }
    }
}
