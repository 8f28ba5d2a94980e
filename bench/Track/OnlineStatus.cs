/*
 * Answers every wait and callback at once with true, so code that depends on the network goes
 * straight on. The events are declared because the base demands them but are never raised, and the
 * periodic check and request notices do nothing.
 */
using Quorvel.Core.Net;

namespace Bench.Track;

/// <summary>A network that is always there and never checks.</summary>
internal sealed class OnlineStatus : NetStatusBase
{
#pragma warning disable CS0067 // Always online: nothing to announce.
    public override event EventHandler? WentOnline;

    public override event EventHandler? WentOffline;

    public override event EventHandler? StatusChanged;

    public override event EventHandler? ConnectionUpdated;

    public override event EventHandler? FirstCheckPerformed;
#pragma warning restore CS0067

    /// <summary>
    /// Setting this changes only the property: no event follows, and the waits and callbacks below
    /// still answer true.
    /// </summary>
    public override bool IsOnline { get; set; } = true;

    public override bool IsLagging => false;

    public override Task<bool> WaitUntilOnline() => Task.FromResult(true);

    /// <summary>
    /// Runs the action on the caller's thread before returning and ignores the timeout. An
    /// exception from the action reaches the caller directly, not through the task.
    /// </summary>
    public override Task RunWhenOnline(Action<bool> action, TimeSpan timeout)
    {
        action(true);
        return Task.CompletedTask;
    }

    public override Task<bool> WaitForFirstCheck() => Task.FromResult(true);

    public override void AfterFirstCheckPerformed(Action<bool> action) => action(true);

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
