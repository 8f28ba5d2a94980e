namespace Quorvel.Core.Net;

/// <summary>What went wrong with a web request; 1 is the one success value.</summary>
public enum WebError
{
    None = 1,
    UnknownError = -1,
    NoInternet = -2,
    NoDns = -3,
    Timeout = -4,
    ConnectionLost = -5,

    /// <summary>An HTTP status of 400 or more.</summary>
    Status = -6,
    ProgressTimeout = -7,
    BadRequest = -8,
    SslError = -9,
    NetworkingError = -10,
    Canceled = -11,
}
