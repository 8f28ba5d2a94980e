/*
 * Checks when a periodic job scheduler runs its subscribers, using a heartbeat and a clock that
 * are both moved by hand. The scheduler acts only when the heartbeat is pumped, and it then reads
 * the clock to decide whether a run is due. Most tests therefore start it, call Tick to move time
 * and pump, and compare the run counter. No real time passes, so the limits can be tested to the
 * millisecond.
 */
using Kit.Tests.Support;
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Scheduling;

public class PeriodicJobSchedulerTests
{
    private readonly ManualHeartBeat heartBeat = new();
    private readonly ManualTimeProvider time = new();
    private readonly PeriodicJobScheduler scheduler;
    private int runs;

    public PeriodicJobSchedulerTests()
    {
        // The clock is passed as a method, so the scheduler sees each later advance. Build can
        // return null for a refused interval, but the default settings are accepted and give 60
        // seconds.
        scheduler = new PeriodicJobScheduler(heartBeat, new PeriodicJobSchedulerSettings.Builder().Build()!, time.UtcNow);
        // Subscribed before handlers that a test adds, so the count goes up before those run.
        scheduler.OnUpdate += (_, _) => runs++;
    }

    [Fact]
    public void Without_initial_delay_runs_at_the_first_tick_then_once_per_full_interval()
    {
        Assert.True(scheduler.Start());

        // No time has passed, yet the first tick runs the job; the 60 seconds count from here.
        Tick(TimeSpan.Zero);
        Assert.Equal(1, runs);
        // One millisecond short of the interval; the next tick completes exactly 60 seconds and
        // runs.
        Tick(TimeSpan.FromSeconds(59.999));
        Assert.Equal(1, runs);
        Tick(TimeSpan.FromMilliseconds(1));
        Assert.Equal(2, runs);
    }

    [Fact]
    public void With_initial_delay_first_runs_on_the_first_tick_that_far_after_start()
    {
        scheduler.Start(TimeSpan.FromSeconds(5));

        Tick(TimeSpan.FromSeconds(4.9));
        Assert.Equal(0, runs);
        // This brings the total to 5.1 seconds. The job runs on the first tick at or past the
        // delay, not at the exact moment of 5 seconds.
        Tick(TimeSpan.FromSeconds(0.2));
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Start_and_stop_report_whether_the_state_changed()
    {
        Assert.True(scheduler.Start());
        Assert.False(scheduler.Start());
        Assert.Equal(PeriodicJobSchedulerState.Running, scheduler.State);
        Assert.True(scheduler.Stop());
        Assert.False(scheduler.Stop());

        Tick(TimeSpan.FromMinutes(5));
        Assert.Equal(0, runs);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_non_positive_interval_is_refused(double seconds)
    {
        // The setter ignores a refused value and keeps the default of 60 seconds, whereas the
        // builder reports the refusal by returning null.
        scheduler.Interval = TimeSpan.FromSeconds(seconds);

        Assert.Equal(TimeSpan.FromSeconds(60), scheduler.Interval);
        Assert.Null(new PeriodicJobSchedulerSettings.Builder { Interval = TimeSpan.FromSeconds(seconds) }.Build());
    }

    [Fact]
    public void A_new_interval_applies_from_the_next_tick_and_leaves_the_given_settings_alone()
    {
        var settings = new PeriodicJobSchedulerSettings.Builder { Interval = TimeSpan.FromSeconds(10) }.Build()!;
        var own = new PeriodicJobScheduler(heartBeat, settings, time.UtcNow);
        var ownRuns = 0;
        own.OnUpdate += (_, _) => ownRuns++;
        own.Start();
        Tick(TimeSpan.Zero);

        own.Interval = TimeSpan.FromSeconds(2);
        // Two seconds after the first run the job is due again, so the new interval is measured
        // from the last run and the remaining eight seconds of the old one are dropped.
        Tick(TimeSpan.FromSeconds(2));

        Assert.Equal(2, ownRuns);
        Assert.Equal(TimeSpan.FromSeconds(10), settings.Interval);
    }

    [Fact]
    public void A_throwing_job_does_not_silence_the_jobs_after_it()
    {
        var order = new List<string>();
        // This local hides the field, so the counting handler is not subscribed and the throwing
        // job comes first.
        var scheduler = new PeriodicJobScheduler(heartBeat, new PeriodicJobSchedulerSettings.Builder().Build()!, time.UtcNow);
        scheduler.OnUpdate += (_, _) => throw new InvalidOperationException("first fails");
        scheduler.OnUpdate += (_, _) => order.Add("second");
        scheduler.Start();

        // The test getting past this call also shows that the exception does not escape through
        // the pump.
        Tick(TimeSpan.Zero);

        Assert.Equal(["second"], order);
    }

    [Fact]
    public void A_job_that_pumps_the_heartbeat_again_does_not_run_nested()
    {
        // The inner pump arrives while the scheduler is still running its handlers, and it must
        // return without starting another round.
        scheduler.OnUpdate += (_, _) => heartBeat.Pump();
        scheduler.Start();

        Tick(TimeSpan.Zero);

        Assert.Equal(1, runs);
    }

    [Fact]
    public void After_dispose_it_is_inert()
    {
        scheduler.Start();
        scheduler.Dispose();

        Tick(TimeSpan.FromMinutes(5));

        Assert.Equal(0, runs);
        // A disposed scheduler answers instead of throwing: Start reports no change, the state is
        // Stopped and the interval reads as zero.
        Assert.False(scheduler.Start());
        Assert.Equal(PeriodicJobSchedulerState.Stopped, scheduler.State);
        Assert.Equal(TimeSpan.Zero, scheduler.Interval);
    }

    /// <summary>
    /// The clock moves before the pump because the heartbeat carries no time of its own; in the
    /// other order the scheduler would decide on the old time.
    /// </summary>
    private void Tick(TimeSpan after)
    {
        time.Advance(after);
        heartBeat.Pump();
    }
}
