/*
 * Pins the text form and the equality of Taxonomy, a value of up to five optional levels. The text
 * joins the non-null levels in a fixed order, and equality follows the same split between null and
 * an empty string.
 */
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Vocabulary;

public sealed class TaxonomyTests
{
    [Theory]
    [InlineData(null, null, null, null, null, "")]
    [InlineData("a", null, null, null, "b", "Kingdom = a, Genus = b")]
    [InlineData(null, "", null, null, null, "Phylum = ")]
    [InlineData("", "", null, null, null, "Kingdom = , Phylum = ")]
    [InlineData("k", "p", "c", "f", "g", "Kingdom = k, Phylum = p, Class = c, Family = f, Genus = g")]
    public void The_text_names_the_present_levels(string? kingdom, string? phylum, string? clazz, string? family, string? genus, string expected) =>
        Assert.Equal(expected, new Taxonomy(kingdom, phylum, clazz, family, genus).ToString());

    [Fact]
    public void Equal_levels_are_equal_and_hash_alike()
    {
        // Two separate instances, so a comparison by reference would fail; genus is left out, so
        // an absent level takes part in the equality and the hash.
        var first = new Taxonomy("game_end", "success", "12:300:40", "random");
        var second = new Taxonomy("game_end", "success", "12:300:40", "random");

        Assert.Equal(first, second);
        Assert.Equal(first.GetHashCode(), second.GetHashCode());
        Assert.Equal(new Taxonomy(), new Taxonomy());
        Assert.Equal(new Taxonomy().GetHashCode(), new Taxonomy().GetHashCode());
    }

    [Fact]
    public void An_absent_level_is_not_an_empty_one()
    {
        // Null prints nothing while "" prints "Family = ", so the two must stay unequal.
        Assert.NotEqual(new Taxonomy(family: null), new Taxonomy(family: ""));
        Assert.NotEqual(new Taxonomy("a"), new Taxonomy("A"));
        Assert.False(new Taxonomy().Equals(null));
        Assert.False(new Taxonomy().Equals("Kingdom = "));
    }
}
