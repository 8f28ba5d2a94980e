namespace Quorvel.Drak.Services.Track;

/// <summary>The tracking package's own event bus: new app-load ids and every classic call that is produced.</summary>
public abstract class TrackHooksBase : IDisposable
{
    public abstract event EventHandler<AppLoadIdInitializedEventArgs>? AppLoadIdInitialized;

    public abstract event EventHandler<AppLoadIdRefreshedEventArgs>? AppLoadIdRefreshed;

    public abstract event EventHandler<TrackCallsGeneratedEventArgs>? TrackCallsGenerated;

    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected abstract void Dispose(bool disposing);
}
