/*
 * Stands in for the network monitor in tests, with IsOnline as its only state. Waiting methods
 * finish at once with the current flag and callbacks run before the method returns, so nothing
 * depends on timers or real connections.
 */
using Quorvel.Core.Net;

namespace KitFakes;

/// <summary>A network that is online or not as the caller says (online unless told otherwise); it never checks.</summary>
internal sealed class FakeNetStatus : NetStatusBase
{
#pragma warning disable CS0067 // Nobody here raises them: callers set the flag directly.
    public override event EventHandler? WentOnline;

    public override event EventHandler? WentOffline;

    public override event EventHandler? StatusChanged;

    public override event EventHandler? ConnectionUpdated;

    public override event EventHandler? FirstCheckPerformed;
#pragma warning restore CS0067

    /// <summary>
    /// Setting the flag raises no event, so code that waits for WentOnline will not notice the
    /// change.
    /// </summary>
    public override bool IsOnline { get; set; } = true;

    public override bool IsLagging => false;

    /// <summary>
    /// Completes with false when offline instead of waiting for the network.
    /// </summary>
    public override Task<bool> WaitUntilOnline() => Task.FromResult(IsOnline);

    public override Task RunWhenOnline(Action<bool> action, TimeSpan timeout)
    {
        // Runs even when offline, passing false, and ignores the timeout.
        action(IsOnline);
        return Task.CompletedTask;
    }

    public override Task<bool> WaitForFirstCheck() => Task.FromResult(IsOnline);

    public override void AfterFirstCheckPerformed(Action<bool> action) => action(IsOnline);

    public override void StartPeriodicCheck()
    {
    }

    public override void StopPeriodicCheck()
    {
    }

    public override void NotifyRequestStarted(TimeSpan requestTimeout)
    {
    }

    public override void NotifyRequestSuccess()
    {
    }

    public override void NotifyRequestSuccess(WebRequestEventArgs? args)
    {
    }

    public override void NotifyRequestError()
    {
    }

    protected override void Dispose(bool disposing)
    {
    }
}
