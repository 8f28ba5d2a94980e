/*
 * Covers two helpers that walk nested data: CloneDictionary, which copies maps and lists at depth,
 * and the pair that prints maps and collections as text. The clone test changes the copy and then
 * looks at the source, since sharing would show there. The print test compares exact strings,
 * including brackets, separators and spaces.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class CollectionsUtilCopyingTests
{
    [Fact]
    public void Clone_copies_nested_maps_and_lists_but_shares_other_values()
    {
        var shared = new object();
        var source = new Dictionary<string, object?>
        {
            ["nested"] = new Dictionary<string, object?> { ["x"] = 1 },
            ["list"] = new List<object?> { new Dictionary<string, object?> { ["y"] = 2 }, null },
            ["shared"] = shared,
            ["null"] = null,
        };

        var clone = CollectionsUtil.CloneDictionary(source);

        Assert.Equal(["nested", "list", "shared", "null"], clone.Keys);
        Assert.NotSame(source["nested"], clone["nested"]);
        Assert.True(CollectionsUtil.SameContents((IDictionary<string, object?>)source["nested"]!, (IDictionary<string, object?>)clone["nested"]!));
        // A value that is neither map nor list is passed on by reference, so source and clone hold
        // the same object.
        Assert.Same(shared, clone["shared"]);
        Assert.Null(clone["null"]);

        ((Dictionary<string, object?>)clone["nested"]!)["x"] = 99;
        ((List<object?>)clone["list"]!).Clear();
        // The clone's nested map was changed and its list emptied just before; the source must
        // still hold 1 and both list elements.
        Assert.Equal(1, ((Dictionary<string, object?>)source["nested"]!)["x"]);
        Assert.Equal(2, ((List<object?>)source["list"]!).Count);
    }

    [Fact]
    public void Contents_print_as_braced_entries()
    {
        // German formatting would write 0.5 as 0,5, so the point expected below shows that output
        // ignores the current culture.
        using var _ = new CultureScope("de-DE");
        // An empty map keeps the space inside each brace, hence two in a row.
        Assert.Equal("{  }", CollectionsUtil.GetContentsAsString(new Dictionary<string, object?>()));
        Assert.Equal(
            "{ a = 1, b = [ 2, null ] }",
            CollectionsUtil.GetContentsAsString(new Dictionary<string, object?> { ["a"] = 1, ["b"] = new List<object?> { 2, null } }));
        Assert.Equal(
            "{ m = { k = 0.5 }, t = plain, f = True }",
            CollectionsUtil.GetContentsAsString(new Dictionary<string, object?>
            {
                ["m"] = new Dictionary<string, double> { ["k"] = 0.5 },
                ["t"] = "plain",
                ["f"] = true,
            }));
        // The inner array is printed as a list, but the string "x" is not split into characters.
        Assert.Equal("[ 1.5, [ x ] ]", CollectionsUtil.GetCollectionAsString(new object[] { 1.5, new[] { "x" } }));
        Assert.Equal("[  ]", CollectionsUtil.GetCollectionAsString(Array.Empty<int>()));
    }
}
