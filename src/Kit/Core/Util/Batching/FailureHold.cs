namespace Quorvel.Core.Util;

/// <summary>
/// The back-off of a sender of batches whose server fails (tracking's lanes, the remote log). The first
/// failed send of a run starts a wait of <see cref="First"/>, each later one a wait twice the last, at most
/// <see cref="Cap"/>. Every batch that fails while a wait runs, and every new send asked for then, is kept
/// with it; when the wait is over each kept batch is released once, so however many batches are in flight,
/// each is tried at most once a wait. Any answer of the server ends the run: what is kept goes at once and
/// the next failure waits the first step again. Engine thread only, like the batchers it serves.
/// </summary>
public sealed class FailureHold
{
    private readonly Func<DateTime> clock;
    private readonly List<Action<bool>> kept = [];
    private DateTime until;

    /// <param name="clock">The UTC time the waits are measured on.</param>
    /// <param name="first">The wait after the first failure of a run.</param>
    /// <param name="cap">The longest wait.</param>
    public FailureHold(Func<DateTime> clock, TimeSpan first, TimeSpan cap)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        if (first <= TimeSpan.Zero || cap < first)
        {
            throw new ArgumentOutOfRangeException(nameof(cap), cap, "The waits must be positive and the cap at least the first wait.");
        }

        First = first;
        Cap = cap;
    }

    public TimeSpan First { get; }

    public TimeSpan Cap { get; }

    /// <summary>Waits begun in the current failing run; 0 before any failure and after an answer.</summary>
    public int Failures { get; private set; }

    /// <summary>True while a wait runs: new sends are kept until it is over.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>Batches kept now, failed or not yet sent.</summary>
    public int KeptCount => kept.Count;

    /// <summary>The wait after the <paramref name="failures"/>-th failure in a row: doubling from <paramref name="first"/>, at most <paramref name="cap"/>.</summary>
    public static TimeSpan Wait(int failures, TimeSpan first, TimeSpan cap)
    {
        var wait = first;
        for (var i = 1; i < failures && wait < cap; i++)
        {
            wait += wait;
        }

        return wait < cap ? wait : cap;
    }

    /// <summary>
    /// A send failed in a way that may work again: the batch is kept until the current wait is over (a new
    /// wait begins when none runs). <paramref name="release"/> is called once, with true when the wait it
    /// was kept for had reached the cap.
    /// </summary>
    public void Failed(Action<bool> release)
    {
        ArgumentNullException.ThrowIfNull(release);
        if (!IsWaiting)
        {
            Failures++;
            until = clock() + Wait(Failures, First, Cap);
            IsWaiting = true;
        }

        kept.Add(release);
    }

    /// <summary>
    /// Whether a new send may go now. While a wait runs it may not: the batch is kept, and
    /// <paramref name="release"/> lets it go (untried, so its argument tells nothing) when the wait is over.
    /// </summary>
    public bool TryPass(Action<bool> release)
    {
        ArgumentNullException.ThrowIfNull(release);
        if (!IsWaiting)
        {
            return true;
        }

        kept.Add(release);
        return false;
    }

    /// <summary>The server answered a send: the run is over and every kept batch goes now.</summary>
    public void Answered()
    {
        var atCap = IsWaiting && Wait(Failures, First, Cap) >= Cap;
        Failures = 0;
        IsWaiting = false;
        ReleaseAll(atCap);
    }

    /// <summary>The heartbeat: releases what is kept once its wait is over.</summary>
    public void Tick()
    {
        if (IsWaiting && clock() >= until)
        {
            IsWaiting = false;
            ReleaseAll(Wait(Failures, First, Cap) >= Cap);
        }
    }

    /// <summary>How long until <see cref="Tick"/> has work; <see cref="TimeSpan.MaxValue"/> when nothing is kept.</summary>
    public TimeSpan UntilDue()
    {
        if (!IsWaiting)
        {
            return kept.Count > 0 ? TimeSpan.Zero : TimeSpan.MaxValue;
        }

        var left = until - clock();
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>Forgets what is kept without releasing it (the owner is closing; its files keep the batches).</summary>
    public void Clear()
    {
        kept.Clear();
        IsWaiting = false;
    }

    // A release may fail or ask again at once; it then joins the next round, not this one.
    private void ReleaseAll(bool atCap)
    {
        if (kept.Count == 0)
        {
            return;
        }

        var released = kept.ToArray();
        kept.Clear();
        foreach (var release in released)
        {
            release(atCap);
        }
    }
}
