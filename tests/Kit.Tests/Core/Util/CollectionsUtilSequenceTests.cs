/*
 * Tests the helpers that count, copy, compare, slice and visit sequences and maps. Many are tried
 * both with real collections and with Walk, because a lazy sequence has no count or index and must
 * be stepped through. Null input is part of the contract and differs by helper: counting treats it
 * as empty, content comparison accepts it, and the copying and mapping helpers throw with the
 * parameter's name.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class CollectionsUtilSequenceTests
{
    /// <summary>
    /// An iterator method, so the result is neither a list nor a collection, and helpers cannot
    /// take a shortcut through Count or an indexer.
    /// </summary>
    private static IEnumerable<int> Walk(params int[] items)
    {
        foreach (var item in items)
        {
            yield return item;
        }
    }

    [Fact]
    public void Count_and_emptiness_of_none_collections_and_walks()
    {
        Assert.Equal(0, CollectionsUtil.CountElements<int>(null));
        Assert.True(CollectionsUtil.IsEmpty<int>(null));
        Assert.Equal(3, CollectionsUtil.CountElements(new HashSet<int> { 1, 2, 3 }));
        Assert.Equal(2, CollectionsUtil.CountElements(Walk(4, 5)));
        Assert.True(CollectionsUtil.IsEmpty(Walk()));
        Assert.False(CollectionsUtil.IsEmpty(Walk(1)));
        Assert.True(CollectionsUtil.IsEmpty(new List<int>()));
    }

    [Fact]
    public void Arrays_maps_and_singletons()
    {
        Assert.Equal([1, 2], CollectionsUtil.ToArrayNoLinq(new List<int> { 1, 2 }));
        Assert.Equal([3], CollectionsUtil.ToArrayNoLinq(Walk(3)));
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => CollectionsUtil.ToArrayNoLinq<int>(null!)).ParamName);
        Assert.Equal([7], CollectionsUtil.Yield(7));

        var mapped = CollectionsUtil.MapValues(
            new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 }, v => v * 10, StringComparer.OrdinalIgnoreCase);
        Assert.Equal(["b", "a"], mapped.Keys);
        // The comparer is passed on to the result: "A" finds the entry "a", whose value 1 was
        // mapped to 10. The entries also keep the source's order.
        Assert.Equal(10, mapped["A"]);
        // Both arguments are null, so this also fixes that source is checked first.
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => CollectionsUtil.MapValues<string, int, int>(null!, null!)).ParamName);
        Assert.Equal("lambda", Assert.Throws<ArgumentNullException>(() => CollectionsUtil.MapValues<string, int, int>(new Dictionary<string, int>(), null!)).ParamName);
    }

    [Fact]
    public void Read_only_view_shows_later_changes()
    {
        var source = new Dictionary<string, int> { ["a"] = 1 };
        var view = CollectionsUtil.AsReadOnly(source);
        source["b"] = 2;
        // "b" was added after the view was made, so the view reads through to the source and holds
        // no copy.
        Assert.Equal(2, view["b"]);
        // Passes if the view is no IDictionary at all, or if it is one that reports itself
        // read-only.
        Assert.False(view is IDictionary<string, int> { IsReadOnly: false });
    }

    [Fact]
    public void Minimum_keeps_the_first_of_equal_elements()
    {
        // Two separate objects of equal value, so the reference check below can tell which one was
        // returned.
        var firstOne = new Tuple<int>(1);
        var secondOne = new Tuple<int>(1);
        var min = CollectionsUtil.MinNoLinq([new Tuple<int>(3), firstOne, secondOne], (x, y) => x.Item1.CompareTo(y.Item1));
        Assert.Same(firstOne, min.Value);
        // An empty input has no minimum; the result says so through IsEmpty and does not throw.
        Assert.True(CollectionsUtil.MinNoLinq(Array.Empty<int>(), (x, y) => x - y).IsEmpty);
        Assert.Equal("comparison", Assert.Throws<ArgumentNullException>(() => CollectionsUtil.MinNoLinq(new[] { 1 }, null!)).ParamName);
    }

    [Fact]
    public void Range_of_lists_uses_their_rules_and_of_walks_takes_what_exists()
    {
        Assert.Equal([2, 3], CollectionsUtil.GetRange(new List<int> { 1, 2, 3, 4 }, 1, 2));
        Assert.Equal([2, 3], CollectionsUtil.GetRange(new[] { 1, 2, 3, 4 }, 1, 2));
        // Lists refuse a range beyond their end, whereas the walk two lines of checks further
        // returns the elements that exist.
        Assert.ThrowsAny<ArgumentException>(() => CollectionsUtil.GetRange(new List<int> { 1 }, 0, 5));
        Assert.Equal([3, 4], CollectionsUtil.GetRange(Walk(1, 2, 3, 4), 2, 10));
        Assert.Empty(CollectionsUtil.GetRange(Walk(1, 2), 5, 1));
        // The range covers positions -1 and 0, and just position 0 exists, so the single element 1
        // is returned.
        Assert.Equal([1], CollectionsUtil.GetRange(Walk(1, 2), -1, 2));
    }

    [Fact]
    public void Content_and_sequence_comparisons()
    {
        var a = new Dictionary<string, object?> { ["x"] = 1, ["n"] = null };
        var b = new Dictionary<string, object?> { ["n"] = null, ["x"] = 1 };
        Assert.True(CollectionsUtil.SameContents<string, object?>(null, null));
        Assert.False(CollectionsUtil.SameContents(a, null));
        // The two maps list their keys in opposite order, which must not matter.
        Assert.True(CollectionsUtil.SameContents(a, b));
        b["x"] = 2;
        Assert.False(CollectionsUtil.SameContents(a, b));
        // Now the sizes differ, 2 against 1, although the entry left in b matches one in a.
        b.Remove("x");
        Assert.False(CollectionsUtil.SameContents(a, b));

        Assert.True(CollectionsUtil.SequenceEqual(new string?[] { "a", null }, new List<string?> { "a", null }));
        // Length counts in both directions: a longer first sequence and, in the next check, a
        // longer second one are both unequal.
        Assert.False(CollectionsUtil.SequenceEqual(Walk(1, 2), Walk(1)));
        Assert.False(CollectionsUtil.SequenceEqual(Walk(1), Walk(1, 2)));
        Assert.False(CollectionsUtil.SequenceEqual(Walk(1, 3), Walk(1, 2)));
    }

    [Fact]
    public void Safe_for_each_skips_nulls_and_what_does_not_convert()
    {
        var seen = new List<string>();
        // "1" converts and gives "a1"; the null and "x" are skipped; 2.5 is rounded to the even 2
        // and gives "d2".
        CollectionsUtil.SafeForEach<int>(
            new Dictionary<string, object?> { ["a"] = "1", ["b"] = null, ["c"] = "x", ["d"] = 2.5 },
            (k, v) => seen.Add(k + v));
        CollectionsUtil.SafeForEach<string>(new List<object?> { 1, null, true }, v => seen.Add(v));
        CollectionsUtil.SafeForEach(new Dictionary<string, string?> { ["t"] = "v", ["n"] = null }, (k, v) => seen.Add(k + v));
        CollectionsUtil.SafeForEach(new List<string?> { null, "z" }, v => seen.Add(v!));
        // A null action is accepted and nothing is visited, even though the list has an element.
        CollectionsUtil.SafeForEach<int>(new List<object?> { 1 }, null!);

        Assert.Equal(["a1", "d2", "1", "True", "tv", "z"], seen);
    }
}
