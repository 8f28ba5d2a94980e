namespace Quorvel.Drak.Services.Messaging;

/// <summary>One app's e-mail opt-out: 1 opted out, 0 opted in.</summary>
public class OptOutStatus
{
    public OptOutStatus(string? appId, int optOut)
    {
        AppId = appId;
        OptOut = optOut;
    }

    public string? AppId { get; }

    public int OptOut { get; }
}
