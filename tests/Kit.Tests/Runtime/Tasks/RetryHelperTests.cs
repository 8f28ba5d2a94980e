/*
 * Checks RetryHelper: how many attempts it makes, how long it waits between them, and what ends or
 * shortens the waiting. Most tests pass StepDelayer.Delay as the delayer, so no real time passes:
 * RunTask makes the first attempt, a failure asks for a wait, and EndNext ends that wait and lets
 * the next attempt run on the same thread. Attempts supplies the operation and counts its calls.
 * One test uses pool threads instead, to race forced retries against waits that are ending.
 */
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Kit.Tests.Runtime.Tasks;

public class RetryHelperTests
{
    private static readonly TimeSpan Initial = TimeSpan.FromSeconds(1);

    /// <summary>Waits the test ends by hand, recording each requested span.</summary>
    private sealed class StepDelayer
    {
        /// <summary>
        /// Waits in the order they were asked for, each with the registration that cancels it
        /// through its token.
        /// </summary>
        private readonly List<(TaskCompletionSource<bool> Wait, CancellationTokenRegistration Registration)> pending = [];

        public List<TimeSpan> Requested { get; } = [];

        public Task Delay(TimeSpan span, CancellationToken token, ThreadDispatcherBase? dispatcher)
        {
            Requested.Add(span);
            var wait = new TaskCompletionSource<bool>();
            // Canceling the token ends the wait as canceled; TrySetCanceled does nothing if the
            // wait has already ended.
            pending.Add((wait, token.Register(() => wait.TrySetCanceled())));
            return wait.Task;
        }

        /// <summary>
        /// Ends the oldest wait, so one must be pending. The entry is removed and its registration
        /// dropped before SetResult, because SetResult can run the next attempt inline, and that
        /// attempt may add a new wait to the list.
        /// </summary>
        public void EndNext()
        {
            var (wait, registration) = pending[0];
            pending.RemoveAt(0);
            registration.Dispose();
            wait.SetResult(true);
        }
    }

    private sealed record Attempts(List<int> Calls)
    {
        /// <summary>
        /// Builds an operation that records each call and then asks the answer for a result. The
        /// answer gets a number counted from 1, as the call is added first; without an answer each
        /// attempt fails.
        /// </summary>
        public Func<Task<Result>> Failing(Func<int, Task<Result>>? answer = null) => () =>
        {
            Calls.Add(Calls.Count);
            return answer?.Invoke(Calls.Count) ?? Task.FromResult(Result.Error("still down"));
        };
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(4, 5)]
    public void An_operation_that_always_fails_runs_once_plus_its_retries(int maxRetries, int attempts)
    {
        var delayer = new StepDelayer();
        var log = new Attempts([]);
        // With 4 retries the waits are 1, 2 and 4 seconds, and then 8 cut to 5. With 0 retries no
        // wait is requested and the first failure is the outcome.
        var helper = new RetryHelper<Result>(log.Failing(), maxRetries, Initial, 2.0, TimeSpan.FromSeconds(5), taskDelayer: delayer.Delay);

        var outcome = helper.RunTask();
        for (var i = 0; i < maxRetries; i++)
        {
            Assert.False(outcome.IsCompleted);
            delayer.EndNext();
        }

        Assert.Equal(attempts, log.Calls.Count);
        Assert.False(Finished.Result(outcome).IsSuccessful);
        // Waits double from the first and are capped at the longest.
        Assert.Equal(new[] { 1, 2, 4, 5 }.Take(maxRetries).Select(s => TimeSpan.FromSeconds(s)), delayer.Requested);
    }

    [Fact]
    public void A_success_ends_the_retries()
    {
        var delayer = new StepDelayer();
        var log = new Attempts([]);
        var helper = new RetryHelper<Result>(
            log.Failing(n => Task.FromResult(n == 2 ? Result.Success() : Result.Error("down"))), 5, Initial, 1.5, TimeSpan.FromMinutes(1), taskDelayer: delayer.Delay);

        var outcome = helper.RunTask();
        delayer.EndNext();

        // Attempt 1 fails and attempt 2 succeeds, so four of the five allowed retries stay unused.
        Assert.Equal(2, log.Calls.Count);
        Assert.True(Finished.Result(outcome).IsSuccessful);
    }

    [Theory]
    [InlineData("canceled")]
    [InlineData("stopped")]
    public void A_canceled_or_stopped_attempt_is_final_whatever_the_count(string how)
    {
        var delayer = new StepDelayer();
        var log = new Attempts([]);
        // Declared before it is built because the operation's lambda calls Stop on it; the lambda
        // first runs in RunTask, when the variable is set.
        RetryHelper<Result>? helper = null;
        helper = new RetryHelper<Result>(log.Failing(_ =>
        {
            if (how == "stopped")
            {
                helper!.Stop();
                return Task.FromResult(Result.Error("down"));
            }

            return Task.FromCanceled<Result>(new CancellationToken(true));
        }), 10, Initial, 2, TimeSpan.FromMinutes(1), taskDelayer: delayer.Delay);

        var outcome = helper.RunTask();

        // Ten retries are allowed, yet one call and no requested wait show that the helper gave up
        // at once.
        Assert.Single(log.Calls);
        Assert.Empty(delayer.Requested);
        // A canceled attempt cancels the outcome, while a stopped one does not.
        Assert.Equal(how == "canceled", outcome.IsCanceled);
    }

    [Fact]
    public void A_faulted_or_throwing_attempt_is_retried()
    {
        var delayer = new StepDelayer();
        var calls = 0;
        // Covers both ways to fail with an exception: attempt 1 returns a faulted task, attempt 2
        // throws before it returns any task. Attempt 3 succeeds, hence two waits to end.
        var helper = new RetryHelper<Result>(() => ++calls switch
        {
            1 => Task.FromException<Result>(new IOException("reset")),
            2 => throw new InvalidOperationException("not ready"),
            _ => Task.FromResult(Result.Success()),
        }, 3, Initial, 2, TimeSpan.FromMinutes(1), taskDelayer: delayer.Delay);

        var outcome = helper.RunTask();
        delayer.EndNext();
        delayer.EndNext();

        Assert.Equal(3, calls);
        Assert.True(Finished.Result(outcome).IsSuccessful);
    }

    [Fact]
    public void Forcing_a_retry_skips_the_wait_and_the_back_off_still_grows()
    {
        var delayer = new StepDelayer();
        var log = new Attempts([]);
        var helper = new RetryHelper<Result>(log.Failing(), 3, Initial, 3, TimeSpan.FromMinutes(1), taskDelayer: delayer.Delay);

        helper.RunTask();
        // Nobody calls EndNext here, so the second attempt can come only from the forced retry.
        // When it fails the next wait is 1 × 3 = 3 seconds, as if the first had run its full
        // length.
        helper.ForceRetryNow();

        Assert.Equal(2, log.Calls.Count);
        Assert.Equal([TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(3)], delayer.Requested);
    }

    [Fact]
    public async Task Forcing_a_retry_from_another_thread_never_meets_a_finished_wait()
    {
        // Attempts and waits end on pool threads while another thread keeps forcing retries, so the
        // force often lands just as a wait ends and its cancellation source is let go.
        const int Retries = 20_000;
        // Zero delays keep the attempts coming as fast as possible. The delayer ignores its token,
        // so a wait ends by itself at a moment unrelated to the forced cancellation.
        var helper = new RetryHelper<Result>(
            () => Task.Run(() => Result.Error("down")), Retries, TimeSpan.Zero, 1, TimeSpan.Zero,
            taskDelayer: (_, token, _) => Task.Run(() => { }, CancellationToken.None));
        var outcome = helper.RunTask();
        var forcing = Task.Run(() =>
        {
            while (!outcome.IsCompleted)
            {
                helper.ForceRetryNow();
            }
        });

        // The time limit turns a lost retry into a test failure instead of a hang.
        var last = await outcome.WaitAsync(TimeSpan.FromMinutes(1));
        // Awaiting the forcing task brings out any exception that ForceRetryNow threw on its
        // thread.
        await forcing.WaitAsync(TimeSpan.FromMinutes(1));

        Assert.False(last.IsSuccessful);
    }

    /// <summary>
    /// Each row breaks one setting and keeps the others valid, so the parameter name shows which
    /// check refused it.
    /// </summary>
    [Theory]
    [InlineData(-1, 1.0, 0, 0, "maxRetries")]
    [InlineData(1, 0.5, 0, 0, "retryIntervalMultiplier")]
    [InlineData(1, 1.0, -1, 0, "initialDelay")]
    [InlineData(1, 1.0, 0, -1, "maxRetryDelay")]
    public void Bad_settings_are_refused(int maxRetries, double multiplier, int initialSeconds, int maxSeconds, string parameter)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new RetryHelper<Result>(
            () => Task.FromResult(Result.Success()), maxRetries, TimeSpan.FromSeconds(initialSeconds), multiplier, TimeSpan.FromSeconds(maxSeconds)));

        Assert.Equal(parameter, error.ParamName);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(double.NaN)]
    public void A_multiplier_below_1_or_not_a_number_is_refused_with_one_message(double multiplier)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new RetryHelper<Result>(
            () => Task.FromResult(Result.Success()), 3, TimeSpan.FromMilliseconds(50), multiplier, TimeSpan.FromSeconds(1)));

        Assert.Equal("retryIntervalMultiplier", error.ParamName);
        // Only the start is compared, because ArgumentOutOfRangeException adds the parameter name
        // to its message.
        Assert.StartsWith("The multiplier must be at least 1", error.Message, StringComparison.Ordinal);
    }
}
