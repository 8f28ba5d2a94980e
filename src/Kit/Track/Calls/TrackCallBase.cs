namespace Quorvel.Drak.Services.Track;

/// <summary>One classic call of the tracking catalogue: its type name, batch stamp, flags and record.</summary>
public abstract class TrackCallBase
{
    /// <summary>The call type name of <see cref="TrackApi"/>, e.g. "count".</summary>
    public string? TrackType { get; set; }

    /// <summary>The batch the call was stamped with; null until stamped.</summary>
    public string? BatchUuid { get; set; }

    public int BatchIndex { get; set; }

    public TrackCallTag Tag { get; set; }

    public abstract bool IsValid { get; }

    public abstract string SerializeData();
}
