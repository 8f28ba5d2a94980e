using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Track;

/// <summary>Appends the members that identify the sender to an open request object.</summary>
public abstract class StandardPropsStrategyBase
{
    /// <summary>Writes the members and answers true; answers false and writes nothing when there is no session to name.</summary>
    public abstract bool Write(JsonFragment request);

    /// <summary>The flags are ignored.</summary>
    public virtual bool Write(JsonFragment request, bool writeOverrideSnid, bool writeYelmid) => Write(request);
}
