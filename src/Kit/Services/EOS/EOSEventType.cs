namespace Quorvel.Drak.Services.EOS;

/// <summary>What an experiment event reports; on the wire the name in lower case.</summary>
public enum EOSEventType
{
    View = 0,
    Result = 1,
}
