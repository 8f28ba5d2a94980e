/*
 * Carries the warm app-load id from TrackHooks.RaiseAppLoadIdRefreshed to the subscribers of
 * AppLoadIdRefreshed.
 */
namespace Quorvel.Drak.Services.Track;

public class AppLoadIdRefreshedEventArgs : HooksBaseEventArgs
{
    public AppLoadIdRefreshedEventArgs(long appLoadId)
    {
        AppLoadId = appLoadId;
    }

    /// <summary>The new warm app-load id.</summary>
    public long AppLoadId { get; }
}
