using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// Raises synchronously on the raiser's thread, subscriber by subscriber: one that throws is skipped over,
/// so it neither reaches the raiser nor keeps the later subscribers from hearing the raise.
/// After <see cref="TrackHooksBase.Dispose()"/> nothing is raised again.
/// </summary>
public class TrackHooks : TrackHooksBase
{
    private volatile bool mDisposed;

    public override event EventHandler<AppLoadIdInitializedEventArgs>? AppLoadIdInitialized;

    public override event EventHandler<AppLoadIdRefreshedEventArgs>? AppLoadIdRefreshed;

    public override event EventHandler<TrackCallsGeneratedEventArgs>? TrackCallsGenerated;

    public void RaiseAppLoadIdInitialized(long appLoadId)
    {
        if (Preconditions.False(mDisposed, "TrackHooks was already disposed when calling RaiseAppLoadIdInitialized()")
            && AppLoadIdInitialized is { } handlers)
        {
            EventsUtil.SafeInvoke(handlers, Log<TrackHooks>.Instance, this, new AppLoadIdInitializedEventArgs(appLoadId));
        }
    }

    public void RaiseAppLoadIdRefreshed(long appLoadId)
    {
        if (Preconditions.False(mDisposed, "TrackHooks was already disposed when calling RaiseAppLoadIdRefreshed()")
            && AppLoadIdRefreshed is { } handlers)
        {
            EventsUtil.SafeInvoke(handlers, Log<TrackHooks>.Instance, this, new AppLoadIdRefreshedEventArgs(appLoadId));
        }
    }

    public void RaiseTrackCallsGenerated(string? trackType, int count)
    {
        if (Preconditions.False(mDisposed, "TrackHooks was already disposed when calling RaiseTrackCallsGenerated()")
            && TrackCallsGenerated is { } handlers)
        {
            EventsUtil.SafeInvoke(handlers, Log<TrackHooks>.Instance, this, new TrackCallsGeneratedEventArgs(trackType, count));
        }
    }

    protected override void Dispose(bool disposing) => mDisposed = true;
}
