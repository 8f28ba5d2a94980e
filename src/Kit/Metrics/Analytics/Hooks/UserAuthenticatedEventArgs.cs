using Quorvel.Core.Util;

namespace Quorvel.Metrics.Analytics;

/// <summary>The player signed in, on this social network.</summary>
public sealed class UserAuthenticatedEventArgs : HooksBaseEventArgs
{
    public UserAuthenticatedEventArgs(Snid snid)
    {
        Snid = snid;
    }

    public Snid Snid { get; }
}
