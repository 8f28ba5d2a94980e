namespace Quorvel.Drak.Services.Track;

public class TrackCallsGeneratedEventArgs : HooksBaseEventArgs
{
    public TrackCallsGeneratedEventArgs(string? trackType, int count)
    {
        TrackType = trackType;
        Count = count;
    }

    /// <summary>The call type name of <see cref="TrackApi"/>.</summary>
    public string? TrackType { get; }

    public int Count { get; }
}
