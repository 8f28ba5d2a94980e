namespace Quorvel.Core.Util;

/// <summary>The periodic tick on which batchers and periodic jobs run.</summary>
public interface IHeartBeat
{
    event Action HeartBeat;
}
