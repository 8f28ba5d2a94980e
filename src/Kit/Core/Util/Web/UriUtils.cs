namespace Quorvel.Core.Util;

/// <summary>
/// Query strings as ordered (key, value) lists. Keys and values are read as the query spells them, still
/// percent-encoded. Added pairs are percent-encoded, so a value holding "&amp;" or "=" can neither add nor
/// cut parameters.
/// </summary>
public static class UriUtils
{
    private static readonly char[] PairSeparators = { '&', ';' };

    /// <summary>The query's pairs in order, not decoded (as the URI spells them); null for a missing or relative URI.</summary>
    public static List<KeyValuePair<string, string>>? GetQueryInfoList(Uri? uri)
    {
        if (uri is null || !uri.IsAbsoluteUri)
        {
            return null;
        }

        var pairs = new List<KeyValuePair<string, string>>();
        foreach (var piece in uri.Query.Trim('?').Split(PairSeparators, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split('=', 2, StringSplitOptions.RemoveEmptyEntries);
            // A piece of "=" signs only names nothing and is skipped.
            if (parts.Length == 0)
            {
                continue;
            }

            var value = parts.Length == 2 ? parts[1] : "";
            pairs.Add(new KeyValuePair<string, string>(parts[0], value));
        }

        return pairs;
    }

    /// <summary>The URI with the pairs appended to its query; scheme, host, port, path and fragment are kept.</summary>
    public static Uri? AddQueryInfoList(Uri? uri, IReadOnlyList<KeyValuePair<string, string?>>? list)
    {
        if (uri is null || list is null || list.Count == 0)
        {
            return uri;
        }

        if (!uri.IsAbsoluteUri)
        {
            throw new ArgumentException($"'{uri.OriginalString}' is not an absolute URI", nameof(uri));
        }

        var builder = new UriBuilder(uri);
        var existing = builder.Query;
        var prefix = existing.Length > 1 ? existing + "&" : "?";
        var added = string.Join("&", list.Select(pair => Uri.EscapeDataString(pair.Key) + "=" + Uri.EscapeDataString(pair.Value ?? "")));
        builder.Query = prefix + added;
        return builder.Uri;
    }
}
