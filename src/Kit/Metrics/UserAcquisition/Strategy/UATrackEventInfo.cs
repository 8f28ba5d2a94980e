namespace Quorvel.Metrics.UserAcquisition;

/// <summary>What a strategy reports when it hands an event to its back end.</summary>
public class UATrackEventInfo : EventArgs
{
    public readonly bool success;
    public readonly string? eventName;
    public readonly string? userData;
    public readonly string guid;
    public readonly string? errorMessage;

    public UATrackEventInfo(string? eventName, string? userData, string? guid, bool success, string? errorMessage = null)
    {
        this.success = success;
        this.eventName = eventName;
        this.userData = userData;
        this.guid = guid ?? Guid.NewGuid().ToString("D");
        this.errorMessage = errorMessage;
    }
}
