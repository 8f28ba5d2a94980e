using System.Collections;
using Platform.Diagnostics;

namespace Platform.Scenes;

/// <summary>
/// A routine hosted by a behaviour: an enumerator the scene resumes on later frames after whatever it
/// yielded. Its first step runs inside <see cref="Behaviour.StartRoutine"/>.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private long notBeforeFrame;
    private double wakeAt;
    private bool wakeUnscaled;
    private bool timed;
    private Func<bool>? condition;
    private Task? task;
    private Routine? awaited;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>True until the routine ends, fails or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        condition = null;
        task = null;
        awaited = null;
    }

    /// <summary>Resumes the routine when its wait is over; called once per frame by the scene.</summary>
    internal void Resume(FrameClock clock)
    {
        if (!IsRunning || clock.FrameCount < notBeforeFrame || IsWaiting(clock)) return;
        Advance(clock);
    }

    internal void Advance(FrameClock clock)
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                EngineLog.Exception($"Routine on '{Owner.Owner.Name}' failed", e);
                Stop();
                return;
            }

            // A step may stop its own routine (through a handle it was given): nothing is left to run.
            if (!IsRunning) return;
            if (!moved)
            {
                stack.Pop();
                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }

            BeginWait(top.Current, clock);
            return;
        }

        Stop();
    }

    private void BeginWait(object? instruction, FrameClock clock)
    {
        notBeforeFrame = clock.FrameCount + 1;
        timed = false;
        condition = null;
        task = null;
        awaited = null;
        switch (instruction)
        {
            case WaitSeconds wait:
                timed = true;
                wakeUnscaled = wait.Unscaled;
                wakeAt = (wait.Unscaled ? clock.UnscaledTime : clock.Time) + wait.Seconds;
                break;
            case WaitUntil until:
                condition = until.Condition;
                break;
            case Task t:
                task = t;
                break;
            case Routine r:
                awaited = r;
                break;
        }
    }

    private bool IsWaiting(FrameClock clock)
    {
        // A small tolerance so that, say, ten steps of 0.1 s end a 1 s wait despite rounding.
        const double Tolerance = 1e-9;
        if (timed) return (wakeUnscaled ? clock.UnscaledTime : clock.Time) + Tolerance < wakeAt;
        if (task is not null) return !task.IsCompleted;
        if (awaited is not null) return awaited.IsRunning;
        if (condition is not null)
        {
            try
            {
                return !condition();
            }
            catch (Exception e)
            {
                EngineLog.Exception($"Routine wait condition on '{Owner.Owner.Name}' failed", e);
                Stop();
                return true;
            }
        }

        return false;
    }
}
