/*
 * Carries the cold app-load id from TrackHooks.RaiseAppLoadIdInitialized to subscribers, among
 * them TrackHeartbeat.
 */
namespace Quorvel.Drak.Services.Track;

public class AppLoadIdInitializedEventArgs : HooksBaseEventArgs
{
    public AppLoadIdInitializedEventArgs(long appLoadId)
    {
        AppLoadId = appLoadId;
    }

    /// <summary>The new cold app-load id.</summary>
    public long AppLoadId { get; }
}
