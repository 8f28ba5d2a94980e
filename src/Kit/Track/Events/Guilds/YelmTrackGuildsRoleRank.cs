/*
 * Pairs a guild role with a rank, both fixed at construction, and renders them as one text through
 * ToString or the implicit string conversion.
 */
using System.Globalization;

namespace Quorvel.Drak.Services.Track;

/// <summary>A guild role and rank as the "phylum" text of a guild event, e.g. "MEMBER:2".</summary>
public sealed class YelmTrackGuildsRoleRank
{
    private readonly GuildRole role;
    private readonly int rank;

    public YelmTrackGuildsRoleRank(GuildRole role, int rank)
    {
        this.role = role;
        this.rank = rank;
    }

    public enum GuildRole
    {
        Leader = 0,
        Member = 1,
        User = 2,
        System = 3,
    }

    /// <summary>
    /// A null object converts to a null string instead of throwing.
    /// </summary>
    public static implicit operator string?(YelmTrackGuildsRoleRank? roleRank) => roleRank?.ToString();

    public override string ToString()
    {
        // System and any undefined number share the last arm, so (GuildRole)9 with rank 0 gives
        // "SYSTEM:0".
        var roleText = role switch
        {
            GuildRole.Leader => "LEADER",
            GuildRole.Member => "MEMBER",
            GuildRole.User => "USER",
            _ => "SYSTEM",
        };

        return roleText + ":" + rank.ToString(CultureInfo.InvariantCulture);
    }
}
