using System.Collections.Specialized;
using System.Net;
using System.Text;

namespace Quorvel.Core.Util;

/// <summary>URL, HTML and script-string encoding and query parsing; UTF-8 unless an encoding is given.</summary>
public static class HttpUtility
{
    public static string? UrlEncode(string? value) => UrlEncode(value, Encoding.UTF8);

    public static string? UrlEncode(string? value, Encoding encoding) =>
        value is null ? null : Encoding.ASCII.GetString(HttpEncoder.UrlEncode(encoding.GetBytes(value)));

    public static byte[]? UrlEncodeToBytes(string? value) => UrlEncodeToBytes(value, Encoding.UTF8);

    public static byte[]? UrlEncodeToBytes(string? value, Encoding encoding) =>
        value is null ? null : HttpEncoder.UrlEncode(encoding.GetBytes(value));

    public static string? UrlEncodeUnicode(string? value) => value is null ? null : HttpEncoder.UrlEncodeUnicode(value);

    /// <summary>Reverses both the byte and the "%uxxxx" forms and turns "+" into a space.</summary>
    public static string? UrlDecode(string? value) => UrlDecode(value, Encoding.UTF8);

    public static string? UrlDecode(string? value, Encoding encoding) => System.Web.HttpUtility.UrlDecode(value, encoding);

    public static byte[]? UrlDecodeToBytes(string? value) => UrlDecodeToBytes(value, Encoding.UTF8);

    public static byte[]? UrlDecodeToBytes(string? value, Encoding encoding) =>
        value is null ? null : System.Web.HttpUtility.UrlDecodeToBytes(value, encoding);

    public static string? UrlPathEncode(string? value) => System.Web.HttpUtility.UrlPathEncode(value);

    public static string? HtmlEncode(string? value) => value is null ? null : HttpEncoder.HtmlEncode(value);

    /// <summary>Resolves numeric references and the named references of HTML 4.</summary>
    public static string? HtmlDecode(string? value) => WebUtility.HtmlDecode(value);

    public static string? HtmlAttributeEncode(string? value) => System.Web.HttpUtility.HtmlAttributeEncode(value);

    public static string JavaScriptStringEncode(string? value) => HttpEncoder.JavaScriptStringEncode(value, false);

    public static string JavaScriptStringEncode(string? value, bool addDoubleQuotes) =>
        HttpEncoder.JavaScriptStringEncode(value, addDoubleQuotes);

    /// <summary>The query's names and values; the collection's text form re-encodes them as "name=value&amp;...".</summary>
    public static NameValueCollection ParseQueryString(string query) => ParseQueryString(query, Encoding.UTF8);

    public static NameValueCollection ParseQueryString(string query, Encoding encoding) =>
        System.Web.HttpUtility.ParseQueryString(query, encoding);
}
