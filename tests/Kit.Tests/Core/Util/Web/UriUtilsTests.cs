/*
 * Checks how UriUtils splits a query into ordered pairs and appends pairs to a URI. Reading leaves
 * keys and values percent-encoded while adding encodes them, so a pair that is added and read back
 * must be unescaped to get its first value again.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Web;

public class UriUtilsTests
{
    private static KeyValuePair<string, string> Pair(string key, string value) => new(key, value);

    /// <summary>
    /// Both "&amp;" and ";" separate pieces, and outer question marks are trimmed. Empty pieces and
    /// "===" vanish, "c" gets an empty value, and "=b" turns into key b with an empty value.
    /// </summary>
    [Theory]
    [InlineData("https://h.example/p?a=1&&b=2;c", "a=1|b=2|c=")]
    [InlineData("https://h.example/p??a=&=b&x=y=z??", "a=|b=|x=y=z")]
    [InlineData("https://h.example/p?===&k=v", "k=v")]
    [InlineData("https://h.example/p", "")]
    public void GetQueryInfoList_splits_pieces_in_order(string uri, string expected)
    {
        var pairs = UriUtils.GetQueryInfoList(new Uri(uri))!;

        Assert.Equal(expected, string.Join("|", pairs.Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void GetQueryInfoList_gives_none_for_missing_or_relative_uris()
    {
        Assert.Null(UriUtils.GetQueryInfoList(null));
        Assert.Null(UriUtils.GetQueryInfoList(new Uri("/p?a=1", UriKind.Relative)));
    }

    /// <summary>
    /// New pairs go after the existing query and before the fragment. A null value is written as
    /// "y=", and a bare "?" gains no stray "&amp;".
    /// </summary>
    [Theory]
    [InlineData("https://h.example:8443/p#frag", "https://h.example:8443/p?x=1&y=#frag")]
    [InlineData("https://h.example/p?a=1", "https://h.example/p?a=1&x=1&y=")]
    [InlineData("https://h.example/p?", "https://h.example/p?x=1&y=")]
    public void AddQueryInfoList_appends_and_keeps_the_rest_of_the_uri(string uri, string expected)
    {
        var list = new List<KeyValuePair<string, string?>> { new("x", "1"), new("y", null) };

        Assert.Equal(expected, UriUtils.AddQueryInfoList(new Uri(uri), list)!.AbsoluteUri);
    }

    [Fact]
    public void AddQueryInfoList_without_pairs_returns_the_uri_unchanged()
    {
        var uri = new Uri("https://h.example/p?a=1");

        // With nothing to add, the same instance comes back, not an equal copy.
        Assert.Same(uri, UriUtils.AddQueryInfoList(uri, null));
        Assert.Same(uri, UriUtils.AddQueryInfoList(uri, []));
        Assert.Null(UriUtils.AddQueryInfoList(null, [new("x", "1")]));
    }

    [Fact]
    public void Values_that_need_encoding_can_neither_add_nor_cut_parameters()
    {
        // These values carry the separators "&", "=", ";", "#" and "?", plus "%" itself, which
        // would corrupt the query if written raw.
        var hostile = new List<KeyValuePair<string, string?>>
        {
            new("next", "a&admin=1;b=2"),
            new("q", "é ü#frag?"),
            new("k=v", "100%"),
        };

        var uri = UriUtils.AddQueryInfoList(new Uri("https://h.example/p?a=1"), hostile)!;
        var pairs = UriUtils.GetQueryInfoList(uri)!;

        // Read back as the query spells them: still encoded, one pair per added pair.
        Assert.Equal("", uri.Fragment);
        Assert.Equal(
            new[] { Pair("a", "1"), Pair("next", "a%26admin%3D1%3Bb%3D2"), Pair("q", "%C3%A9%20%C3%BC%23frag%3F"), Pair("k%3Dv", "100%25") },
            pairs);
        // Skip(1) passes over a=1, which was in the URI already; unescaping the rest must restore
        // the inputs.
        Assert.Equal(hostile.Select(p => p.Value), pairs.Skip(1).Select(p => Uri.UnescapeDataString(p.Value)));
    }

    /// <summary>
    /// An encoded "&amp;" or "=" must stay encoded here, since decoding it would hide where the
    /// pairs were split.
    /// </summary>
    [Theory]
    [InlineData("https://h.example/p?a=%26b%3D1&c=x%20y", "a=%26b%3D1|c=x%20y")]
    [InlineData("https://h.example/p?name%3Dx=1", "name%3Dx=1")]
    public void GetQueryInfoList_does_not_decode_keys_or_values(string uri, string expected)
    {
        var pairs = UriUtils.GetQueryInfoList(new Uri(uri))!;

        Assert.Equal(expected, string.Join("|", pairs.Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void AddQueryInfoList_refuses_a_relative_uri()
    {
        // Unlike reading, which gives null for a relative URI, adding throws and quotes the URI in
        // the message.
        var error = Assert.Throws<ArgumentException>(() =>
            UriUtils.AddQueryInfoList(new Uri("/p", UriKind.Relative), [new("x", "1")]));

        Assert.Contains("'/p'", error.Message);
    }
}
