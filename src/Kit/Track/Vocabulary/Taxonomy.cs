/*
 * Holds five optional texts that are set once in the constructor and compared by value, so equal
 * instances work as the same dictionary key. Equals and GetHashCode go over the same five levels
 * with ordinal rules and must stay in step when a level is added. ToString lists the levels that
 * are present.
 */
using System.Numerics;
using System.Text;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// The five-level classification most tracking calls carry. Each level may be absent (null) or empty,
/// and the two differ: an absent level is not written and not equal to an empty one.
/// </summary>
public sealed class Taxonomy : IEquatable<Taxonomy>
{
    public Taxonomy(string? kingdom = null, string? phylum = null, string? clazz = null, string? family = null, string? genus = null)
    {
        Kingdom = kingdom;
        Phylum = phylum;
        Class = clazz;
        Family = family;
        Genus = genus;
    }

    public string? Kingdom { get; }

    public string? Phylum { get; }

    public string? Class { get; }

    public string? Family { get; }

    public string? Genus { get; }

    /// <summary>
    /// Kingdom "a" and Family "" give "Kingdom = a, Family = "; with all levels absent the text is
    /// empty.
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        Append(text, "Kingdom = ", Kingdom);
        Append(text, "Phylum = ", Phylum);
        Append(text, "Class = ", Class);
        Append(text, "Family = ", Family);
        Append(text, "Genus = ", Genus);
        return text.ToString();
    }

    public bool Equals(Taxonomy? other) =>
        other is not null
        && string.Equals(Kingdom, other.Kingdom, StringComparison.Ordinal)
        && string.Equals(Phylum, other.Phylum, StringComparison.Ordinal)
        && string.Equals(Class, other.Class, StringComparison.Ordinal)
        && string.Equals(Family, other.Family, StringComparison.Ordinal)
        && string.Equals(Genus, other.Genus, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is Taxonomy other && Equals(other);

    public override int GetHashCode()
    {
        // XOR ignores position, so ("a", "b") and ("b", "a") share a hash and Equals tells them
        // apart.
        var hash = 0;
        hash ^= LevelHash(Kingdom);
        hash ^= LevelHash(Phylum);
        hash ^= LevelHash(Class);
        hash ^= LevelHash(Family);
        hash ^= LevelHash(Genus);
        return hash;
    }

    /// <summary>
    /// An absent level gives 0 and leaves the XOR unchanged. The cast to uint lets the rotation
    /// carry the top two bits round to the bottom. String hashes differ between processes, so the
    /// result must not be stored.
    /// </summary>
    private static int LevelHash(string? level) =>
        level is null ? 0 : (int)BitOperations.RotateLeft((uint)StringComparer.Ordinal.GetHashCode(level), 2);

    private static void Append(StringBuilder text, string label, string? level)
    {
        if (level is null)
        {
            return;
        }

        // Testing the text and not the level avoids a leading comma when the first levels are
        // absent.
        if (text.Length > 0)
        {
            text.Append(", ");
        }

        text.Append(label).Append(level);
    }
}
