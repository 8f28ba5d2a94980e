using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

/// <summary>A player-account id with the social network it belongs to.</summary>
public readonly struct YelmidInfo
{
    public YelmidInfo(Snid snid, Yelmid yelmid)
    {
        Snid = snid;
        Yelmid = yelmid;
    }

    public Snid Snid { get; }

    public Yelmid Yelmid { get; }

    public override string ToString() => "snid = " + Snid + ", yelmid = " + Yelmid;
}
