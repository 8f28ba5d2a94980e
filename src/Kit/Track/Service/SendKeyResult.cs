using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Track;

/// <summary>The answer to a send-key request; a success may carry no key.</summary>
public class SendKeyResult : Result
{
    public SendKeyResult(string? sendKey)
    {
        SendKey = sendKey;
    }

    public SendKeyResult(ErrorInfo error)
        : base(error)
    {
    }

    public string? SendKey { get; }
}
