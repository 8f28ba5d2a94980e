namespace Quorvel.Drak.Services.Track;

/// <summary>The periodic report of how many classic calls of each type the app produced.</summary>
public abstract class TrackHeartbeatBase : IDisposable
{
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
