/*
 * Turns marked-up text into a flat list of styled runs that layout can place without knowing about
 * tags. Parse scans once from left to right, keeping the open styles in local counters and stacks,
 * and its local functions share that state: Apply changes it, Current snapshots it and Flush emits
 * the text since the last recognised tag. Strip goes through Parse too, so both agree on what
 * counts as a tag.
 */
using System.Globalization;
using Platform.Drawing;

namespace Platform.UI.Text;

/// <summary>
/// Splits rich text into styled runs. Tags: &lt;b&gt;, &lt;u&gt;, &lt;i&gt; (shown upright),
/// &lt;color=#RRGGBB[AA]|name&gt; (or its short form &lt;#RRGGBB[AA]&gt;), &lt;size=N|N%&gt;, &lt;link=id&gt; or &lt;link="id"&gt;, each closed by
/// its &lt;/tag&gt;. Anything else in angle brackets is shown as written, so stray text never vanishes.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.FromHex("#FF0000"),
        ["green"] = Color.FromHex("#00FF00"),
        ["blue"] = Color.FromHex("#0000FF"),
        ["yellow"] = Color.FromHex("#FFFF00"),
        ["orange"] = Color.FromHex("#FFA500"),
        ["grey"] = Color.FromHex("#808080"),
        ["gray"] = Color.FromHex("#808080"),
    };

    /// <summary>Fills the runs and the link ids (in order of appearance) of the text.</summary>
    public static void Parse(string text, List<TextRun> runs, List<string> linkIds)
    {
        // A null text throws before the caller's lists are touched; otherwise their old contents
        // are dropped. Empty text gives no runs.
        ArgumentNullException.ThrowIfNull(text);
        runs.Clear();
        linkIds.Clear();
        // Plain text (counters, clocks) is one run of the text itself: nothing to allocate.
        if (!text.Contains('<'))
        {
            if (text.Length > 0) runs.Add(new TextRun(text, TextStyle.Plain));
            return;
        }

        // Depth counters, so in "<b><b>x</b>y</b>" the y is still bold.
        var bold = 0;
        var underline = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<(float Factor, float? Size)>();
        var link = -1;
        var start = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }

            var close = text.IndexOf('>', i + 1);
            // An unclosed bracket ends the scan, and the final flush emits it as text.
            if (close < 0) break;
            var tag = text.AsSpan(i + 1, close - i - 1);
            // Taken before Apply changes the state, because the text in front of the tag belongs
            // to the old style.
            var style = Current();
            if (!Apply(tag))
            {
                // Steps past the '<' only, leaving start alone, so the bracket stays in the run
                // and a tag further on is still found: in "a < b <b>c" the first try reads " b
                // <b", the next one "b".
                i++;
                continue;
            }

            Flush(i, style);
            i = close + 1;
            start = i;
        }

        Flush(text.Length, Current());
        return;

        TextStyle Current()
        {
            // Only the innermost size counts: 50% inside 50% gives a factor of 0.5, not 0.25.
            var size = sizes.Count == 0 ? (1f, (float?)null) : sizes.Peek();
            return new TextStyle(bold > 0, underline > 0, colors.Count == 0 ? null : colors.Peek(), size.Item1, size.Item2, link);
        }

        void Flush(int end, TextStyle style)
        {
            // Adjacent tags such as "<b><u>" leave no text between them and so no empty run.
            if (end > start) runs.Add(new TextRun(text[start..end], style));
        }

        bool Apply(ReadOnlySpan<char> tag)
        {
            switch (tag)
            {
                case "b": bold++; return true;
                // Held at zero so a stray closing tag can't cancel a later opening one.
                case "/b": bold = Math.Max(0, bold - 1); return true;
                case "u": underline++; return true;
                case "/u": underline = Math.Max(0, underline - 1); return true;
                case "i" or "/i": return true;
                case "/color": colors.TryPop(out _); return true;
                case "/size": sizes.TryPop(out _); return true;
                case "/link": link = -1; return true;
            }

            // "<#RRGGBB>" is the short form of "<color=#RRGGBB>", closed the same way.
            if ((Value(tag, "color") ?? (tag.StartsWith('#') ? tag.ToString() : null)) is { } c && ParseColor(c) is { } color)
            {
                colors.Push(color);
                return true;
            }

            if (Value(tag, "size") is { } s && ParseSize(s) is { } size)
            {
                sizes.Push(size);
                return true;
            }

            if (Value(tag, "link") is { } id)
            {
                // Repeated ids get separate entries, so the index in a style identifies one
                // occurrence of a link.
                linkIds.Add(id);
                link = linkIds.Count - 1;
                return true;
            }

            return false;
        }
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs, []);
        return string.Concat(runs.Select(static r => r.Text));
    }

    private static string? Value(ReadOnlySpan<char> tag, string name)
    {
        // Needs at least one character after the '=', so "color=" is not a tag and stays visible.
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.Ordinal) || tag[name.Length] != '=') return null;
        var value = tag[(name.Length + 1)..].Trim();
        if (value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0]) value = value[1..^1];
        return value.ToString();
    }

    private static Color? ParseColor(string value)
    {
        if (Named.TryGetValue(value, out var named)) return named;
        if (!value.StartsWith('#')) return null;
        try
        {
            return Color.FromHex(value);
        }
        catch (FormatException)
        {
            // Null makes Apply reject the tag, so a malformed colour is shown as written.
            return null;
        }
    }

    private static (float, float?)? ParseSize(string value)
    {
        // "150%" becomes (1.5, null), relative to the base size, while "24" becomes (1, 24), which
        // replaces it. Zero, negative or unreadable sizes give null.
        if (value.EndsWith('%'))
            return float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var percent) && percent > 0 ? (percent / 100f, null) : null;
        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0 ? (1f, size) : null;
    }
}
