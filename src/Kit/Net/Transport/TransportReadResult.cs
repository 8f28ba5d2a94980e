using Quorvel.Core.Util;

namespace Quorvel.Core.Net;

/// <summary>The outcome of one read: the count of bytes read, or the failure.</summary>
public class TransportReadResult : Result
{
    public TransportReadResult(int bytesRead)
    {
        BytesRead = bytesRead;
    }

    public TransportReadResult(ErrorInfo errorInfo)
        : base(errorInfo)
    {
    }

    public int BytesRead { get; }
}
