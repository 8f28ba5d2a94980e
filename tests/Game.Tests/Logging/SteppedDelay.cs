namespace Game.Tests.Logging;

/// <summary>The auto-save loop's wait, released by hand; each release lets exactly one flush run.</summary>
public sealed class SteppedDelay
{
    private readonly SemaphoreSlim waiting = new(0);
    private TaskCompletionSource? pending;

    public Task Wait(TimeSpan interval)
    {
        var next = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref pending, next);
        waiting.Release();
        return next.Task;
    }

    /// <summary>Returns once the loop is waiting again.</summary>
    public void WaitUntilWaiting() => Assert.True(waiting.Wait(TimeSpan.FromSeconds(10)), "the auto-save loop never waited");

    /// <summary>Ends the current wait and returns once the loop has flushed and waits again.</summary>
    public void Step()
    {
        Release();
        WaitUntilWaiting();
    }

    /// <summary>Ends the current wait without waiting for the loop to come back.</summary>
    public void Release() => Volatile.Read(ref pending)!.SetResult();
}
