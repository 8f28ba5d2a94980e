namespace Quorvel.Core.Tasks;

/// <summary>
/// A one-shot timer wait that reports its end on the thread that ends it (the timer's, or the one
/// that cancels). The framework's delay task resumes its continuations elsewhere after a cancel,
/// which would let a cancel overtake work already posted to the dispatcher.
/// </summary>
internal static class TimerDelay
{
    public static void Start(TimeSpan delay, CancellationToken cancellationToken, TimeProvider clock, Action<bool> ended)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            ended(true);
            return;
        }
        // A negative span would mean "forever" to the timer; a wait already over ends at once.
        if (delay <= TimeSpan.Zero)
        {
            ended(false);
            return;
        }

        var wait = new Wait(ended);
        wait.Timer = clock.CreateTimer(static state => ((Wait)state!).End(canceled: false), wait, delay, Timeout.InfiniteTimeSpan);
        wait.Registration = cancellationToken.Register(static state => ((Wait)state!).End(canceled: true), wait);
        // The timer may have fired before the registration existed to be released.
        if (wait.IsFinished)
            wait.Registration.Dispose();
    }

    private sealed class Wait(Action<bool> ended)
    {
        private int finished;

        public ITimer? Timer { get; set; }

        public CancellationTokenRegistration Registration { get; set; }

        public bool IsFinished => Volatile.Read(ref finished) == 1;

        public void End(bool canceled)
        {
            if (Interlocked.Exchange(ref finished, 1) == 1)
                return;
            Timer?.Dispose();
            Registration.Dispose();
            ended(canceled);
        }
    }
}
