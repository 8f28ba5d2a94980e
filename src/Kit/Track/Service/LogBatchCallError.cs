namespace Quorvel.Drak.Services.Track;

/// <summary>The error of one call of a batch; the server's own codes travel as values of this type too.</summary>
public enum LogBatchCallError
{
    Unknown = -1,
    InternalError = -2,
}
