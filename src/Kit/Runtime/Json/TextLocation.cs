/*
 * Turns an index into a text into an immutable error location; Create computes all of it up front
 * and is the only way in, since the constructor is private.
 */
using System.Globalization;
using System.Text;

namespace Quorvel.Core.JsonUtil;

/// <summary>Where a parse error happened: line and column from 0, and an excerpt with a caret.</summary>
public sealed class TextLocation
{
    private TextLocation(string text, int position, int column, int line, string context)
    {
        Text = text;
        Position = position;
        Column = column;
        Line = line;
        Context = context;
    }

    public string Text { get; }

    public string String => Text;

    public int Position { get; }

    public int Column { get; }

    public int Line { get; }

    public string Context { get; }

    public static TextLocation Create(string str, int offset, int position, int contextSize)
    {
        ArgumentNullException.ThrowIfNull(str);
        // The offset is clamped first because it is the lower bound for the position. Line and
        // column count from the offset, not from the start of the text.
        offset = Math.Clamp(offset, 0, str.Length);
        position = Math.Clamp(position, offset, str.Length);

        var before = str.AsSpan(offset, position - offset);
        var line = before.Count('\n');
        var lastFeed = before.LastIndexOf('\n');
        var column = lastFeed < 0 ? before.Length : before.Length - lastFeed - 1;

        var start = Math.Max(position - contextSize, offset);
        var end = Math.Min(position + contextSize, str.Length);
        var context = new StringBuilder(end - start + 1);
        context.Append(str, start, position - start).Append('^').Append(str, position, end - position);
        // Each replacement is one character for one, so the caret keeps its place.
        context.Replace('\n', ' ').Replace('\t', ' ');
        return new TextLocation(str, position, column, line, context.ToString());
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0},{1}) {2}", Column, Line, Context);
}
