using Quorvel.Core.ErrorHandling;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// The error of one typed event: the server's code and message, and whether the server kept the event anyway.
/// </summary>
public class TrackEventError
{
    private readonly bool readOnly;
    private int errorCode;
    private string? errorMsg;
    private bool eventHasBeenLogged;

    public TrackEventError()
    {
    }

    private TrackEventError(int errorCode, string errorMsg)
    {
        this.errorCode = errorCode;
        this.errorMsg = errorMsg;
        readOnly = true;
    }

    /// <summary>
    /// The one shared error of events that failed for a reason other than a server answer. Every caller sees
    /// the same value, so it cannot be changed: a setter on it fails a check and leaves it as it is.
    /// </summary>
    public static TrackEventError UnknownTrackEventError { get; } = new(-1, "unknown error");

    public int ErrorCode
    {
        get => errorCode;
        set
        {
            if (Writable())
            {
                errorCode = value;
            }
        }
    }

    public string? ErrorMsg
    {
        get => errorMsg;
        set
        {
            if (Writable())
            {
                errorMsg = value;
            }
        }
    }

    public bool EventHasBeenLogged
    {
        get => eventHasBeenLogged;
        set
        {
            if (Writable())
            {
                eventHasBeenLogged = value;
            }
        }
    }

    public override string ToString() =>
        string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            "ErrorCode = {0}, ErrorMsg = {1}, EventHasBeenLogged = {2}",
            errorCode,
            errorMsg,
            eventHasBeenLogged);

    private bool Writable() => Preconditions.False(readOnly, "UnknownTrackEventError is shared and read-only");
}
