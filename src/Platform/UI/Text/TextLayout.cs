namespace Platform.UI.Text;

/// <summary>
/// Lays styled runs out in lines: explicit line breaks always, word wrapping at spaces when a width is
/// given. Positions are from the block's top left, y down. The lists are reused between builds.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a multiple of the largest font size on the line.</summary>
    public const float LineSpacing = 1.2f;

    private readonly List<TextPiece> pieces = [];
    private readonly List<float> lineWidths = [];
    private readonly List<float> lineHeights = [];
    private float x;
    private float top;
    private float lineHeight;
    private int lineStart;

    public IReadOnlyList<TextPiece> Pieces => pieces;

    /// <summary>Measures text in the font; the estimate unless the label's scene has the backend's.</summary>
    public Func<string, float, System.Numerics.Vector2> Measure { get; set; } = TextMeasure.Estimate;

    public IReadOnlyList<float> LineWidths => lineWidths;

    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>Lays the runs out; a width of 0 or less (or infinity) never wraps.</summary>
    public void Build(IReadOnlyList<TextRun> runs, float baseSize, float maxWidth, bool wrap)
    {
        pieces.Clear();
        lineWidths.Clear();
        lineHeights.Clear();
        x = top = 0;
        lineHeight = 0;
        lineStart = 0;
        Width = Height = 0;
        var limit = wrap && maxWidth > 0 && !float.IsInfinity(maxWidth) ? maxWidth : float.PositiveInfinity;
        // By index: a foreach through the interface would box the list's enumerator on every layout.
        for (var i = 0; i < runs.Count; i++) Place(runs[i], runs[i].Style.FontSize(baseSize), limit);
        EndLine(baseSize);
        Height = top;
    }

    private void Place(TextRun run, float size, float limit)
    {
        var text = run.Text;
        // A run that fits on the line as it is stays one piece, its own string: the common case costs nothing.
        if (!text.Contains('\n'))
        {
            var whole = MeasureWidth(text, size);
            if (x + whole <= limit || (x == 0 && !text.Contains(' ')))
            {
                pieces.Add(new TextPiece(text, run.Style, size, x, top, whole, size, lineWidths.Count));
                x += whole;
                lineHeight = Math.Max(lineHeight, size * LineSpacing);
                return;
            }
        }

        // One word per step: the word with its trailing spaces, or a line break.
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '\n')
            {
                lineHeight = Math.Max(lineHeight, size * LineSpacing);
                EndLine(size);
                i++;
                continue;
            }

            var end = i;
            while (end < text.Length && text[end] != ' ' && text[end] != '\n') end++;
            while (end < text.Length && text[end] == ' ') end++;
            var word = i == 0 && end == text.Length ? text : text[i..end];
            var width = MeasureWidth(word, size);
            var visible = MeasureWidth(word.TrimEnd(' '), size);
            if (x > 0 && x + visible > limit) EndLine(size);
            pieces.Add(new TextPiece(word, run.Style, size, x, top, width, size, lineWidths.Count));
            x += width;
            lineHeight = Math.Max(lineHeight, size * LineSpacing);
            i = end;
        }
    }

    private float MeasureWidth(string text, float size) => text.Length == 0 ? 0f : Measure(text, size).X;

    private void EndLine(float size)
    {
        if (lineHeight == 0) lineHeight = size * LineSpacing;
        MergeLine();
        // Trailing spaces are neither drawn nor counted towards the line's width.
        if (pieces.Count > lineStart && pieces[^1] is { } tail && tail.Text.EndsWith(' '))
        {
            var trimmed = tail.Text.TrimEnd(' ');
            pieces[^1] = tail with { Text = trimmed, Width = MeasureWidth(trimmed, tail.FontSize) };
        }

        var width = 0f;
        for (var p = lineStart; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            width = Math.Max(width, piece.X + piece.Width);
            pieces[p] = piece with { Top = top + (lineHeight - piece.FontSize * LineSpacing) };
        }

        lineWidths.Add(width);
        lineHeights.Add(lineHeight);
        Width = Math.Max(Width, width);
        top += lineHeight;
        x = 0;
        lineHeight = 0;
        lineStart = pieces.Count;
    }

    // Words of one style on one line become one piece: one draw command, and links hit as a whole.
    private void MergeLine()
    {
        var write = lineStart;
        for (var read = lineStart; read < pieces.Count; read++)
        {
            var piece = pieces[read];
            if (write > lineStart && pieces[write - 1] is var last && last.Style == piece.Style && last.FontSize == piece.FontSize)
            {
                pieces[write - 1] = last with { Text = last.Text + piece.Text, Width = piece.X + piece.Width - last.X };
                continue;
            }

            pieces[write++] = piece;
        }

        pieces.RemoveRange(write, pieces.Count - write);
    }
}
