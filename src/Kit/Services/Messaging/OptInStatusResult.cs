namespace Quorvel.Drak.Services.Messaging;

/// <summary>Whether the player takes e-mail from this app.</summary>
public class OptInStatusResult
{
    public OptInStatusResult(bool optIn)
    {
        OptIn = optIn;
    }

    public bool OptIn { get; }
}
