using Quorvel.Core.Util;

namespace Quorvel.Metrics.Analytics;

/// <summary>The player registered on this social network.</summary>
public sealed class UserRegisteredEventArgs : HooksBaseEventArgs
{
    public UserRegisteredEventArgs(Snid snid)
    {
        Snid = snid;
    }

    public Snid Snid { get; }
}
