/*
 * Pins the exact text that HttpUtility and HttpEncoder produce for URLs, HTML, script strings,
 * query strings and headers. Expected values are spelled out in full because letter case, the
 * choice of entity and the characters left alone are part of the contract.
 */
using System.Text;
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Web;

public class HttpUtilityTests
{
    /// <summary>
    /// A space becomes "+", and é becomes its two UTF-8 bytes, c3 and a9.
    /// </summary>
    [Theory]
    [InlineData("aZ09!()*-._", "aZ09!()*-._")]
    [InlineData("a b&c=d/é", "a+b%26c%3dd%2f%c3%a9")]
    [InlineData("", "")]
    public void UrlEncode_keeps_unreserved_characters_and_writes_lower_case_bytes(string value, string expected)
    {
        Assert.Equal(expected, HttpUtility.UrlEncode(value));
        Assert.Equal(value, HttpUtility.UrlDecode(expected));
        Assert.Equal(Encoding.ASCII.GetBytes(expected), HttpUtility.UrlEncodeToBytes(value));
    }

    [Fact]
    public void UrlEncodeUnicode_writes_wide_characters_as_percent_u_and_decodes_back()
    {
        // € is U+20AC and needs the %u form, while é fits in one byte as %e9. The decode below
        // uses %c3%a9 instead, since plain percent bytes are read as UTF-8.
        var encoded = HttpUtility.UrlEncodeUnicode("€ é");

        Assert.Equal("%u20ac+%e9", encoded);
        Assert.Equal("€ é", HttpUtility.UrlDecode("%u20ac+%c3%a9"));
    }

    /// <summary>
    /// U+00A0 and U+00FF become numeric entities but U+0100 stays as it is; the full-width brackets
    /// are encoded as well.
    /// </summary>
    [Theory]
    [InlineData("<a href=\"x\">&'</a>", "&lt;a href=&quot;x&quot;&gt;&amp;&#39;&lt;/a&gt;")]
    [InlineData("\uff1cb\uff1e \u00a0\u00ff\u0100", "&#65308;b&#65310; &#160;&#255;\u0100")]
    public void HtmlEncode_and_decode_round_trip(string value, string expected)
    {
        Assert.Equal(expected, HttpUtility.HtmlEncode(value));
        Assert.Equal(value, HttpUtility.HtmlDecode(expected));
    }

    [Fact]
    public void HtmlAttributeEncode_replaces_only_its_four_characters()
    {
        Assert.Equal("&amp;&quot;&lt;>&#39;", HttpUtility.HtmlAttributeEncode("&\"<>'"));
        Assert.Equal("é ©", HttpUtility.HtmlDecode("&eacute;&#32;&copy;"));
    }

    [Theory]
    [InlineData("say \"hi\"\\\b\f\n\r\t\u0001<", false, "say \\\"hi\\\"\\\\\\b\\f\\n\\r\\t\\u0001<")]
    [InlineData("", true, "\"\"")]
    [InlineData(null, true, "\"\"")]
    [InlineData("x", true, "\"x\"")]
    public void JavaScriptStringEncode_escapes_quotes_backslashes_and_controls(string? value, bool quotes, string expected)
    {
        Assert.Equal(expected, HttpUtility.JavaScriptStringEncode(value, quotes));
    }

    [Fact]
    public void ParseQueryString_text_form_re_encodes_values()
    {
        // The value arrives as %20 and leaves as "+", so the text form need not match the input.
        var parsed = HttpUtility.ParseQueryString("a=1&b=x%20y");

        Assert.Equal("x y", parsed["b"]);
        Assert.Equal("a=1&b=x+y", parsed.ToString());
        Assert.Equal("", HttpUtility.ParseQueryString("").ToString());
    }

    [Fact]
    public void Header_encoding_escapes_control_characters()
    {
        // Tab is the control character here that passes through unescaped.
        HttpEncoder.HeaderNameValueEncode("X-A\n", "v\r\n\tw\x7f", out var name, out var value);

        Assert.Equal("X-A%0a", name);
        Assert.Equal("v%0d%0a\tw%7f", value);
    }
}
