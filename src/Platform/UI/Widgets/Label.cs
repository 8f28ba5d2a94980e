using System.Numerics;
using Platform.Drawing;
using Platform.UI.Layout;
using Platform.UI.Rendering;
using Platform.UI.Text;
using Color = Platform.Drawing.Color;
using Rect = Platform.UI.Rects.Rect;
using RichTextParser = Platform.UI.Text.RichText;

namespace Platform.UI.Widgets;

/// <summary>
/// Text in the rectangle: font size in canvas units, alignment, word wrapping, rich text (see
/// <see cref="RichText"/>) with links, optional automatic sizing between two font sizes. Its preferred
/// size is what the text needs, for layout groups. Text can come from a reused character buffer.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private List<TextRun> runs = [];
    private List<string> linkIds = [];
    private TextLayout layout = new();
    private TextLayout measuring = new();
    private char[] buffer = [];
    private string text = string.Empty;
    private float fontSize = 36f;
    private bool parsed;
    private string? laidText;
    private float laidWidth = float.NaN;
    private float laidSize = float.NaN;
    private bool laidWrap;
    private (string? Text, float Width, float Height, float Min, float Max, bool Wrap, float Size) fitted;
    private bool richText = true;
    // Layout asks for both every frame: the unwrapped width and the height at the rectangle's width.
    private (string? Text, float Width, float Size, bool Wrap, Vector2 Result) preferred, preferredUnwrapped;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, text) || value == text) return;
            text = value;
            parsed = false;
        }
    }

    public float FontSize
    {
        get => fontSize;
        set => fontSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be positive.");
    }

    /// <summary>Shrinks (or grows) the font between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> to fit the rectangle.</summary>
    public bool EnableAutoSizing { get; set; }

    public float FontSizeMin { get; set; } = 18f;

    public float FontSizeMax { get; set; } = 72f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool WordWrap { get; set; } = true;

    public bool RichText
    {
        get => richText;
        set
        {
            if (value == richText) return;
            richText = value;
            parsed = false;
        }
    }

    /// <summary>The font size drawn last frame (the automatic one when sizing is on).</summary>
    public float DrawnFontSize { get; private set; }

    public IReadOnlyList<string> LinkIds
    {
        get
        {
            Parse();
            return linkIds;
        }
    }

    /// <summary>Sets the text from characters without allocating once each distinct text has been seen.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(text.AsSpan())) return;
        Text = TextPool.Get(chars);
    }

    /// <summary>Sets the text from a caller's reused buffer (all of it).</summary>
    public void SetText(char[] chars) => SetText(chars.AsSpan());

    /// <summary>The label's own copy of a buffer, for callers that write into it in place.</summary>
    public char[] GetBuffer(int length)
    {
        if (buffer.Length != length) buffer = new char[length];
        return buffer;
    }

    protected internal override void OnCloned()
    {
        runs = [];
        linkIds = [];
        layout = new TextLayout();
        measuring = new TextLayout();
        buffer = [];
        parsed = false;
        laidText = null;
        fitted = default;
        preferred = preferredUnwrapped = default;
    }

    /// <summary>The size the text needs at the given width (0 or less: no wrapping); the height argument is only a hint.</summary>
    public Vector2 GetPreferredValues(string value, float width, float height)
    {
        var valueRuns = new List<TextRun>();
        if (RichText) RichTextParser.Parse(value ?? string.Empty, valueRuns, []);
        else valueRuns.Add(new TextRun(value ?? string.Empty, TextStyle.Plain));
        measuring.Measure = TextMeasure.For(Owner.Scene);
        measuring.Build(valueRuns, fontSize, width, WordWrap);
        return new Vector2(measuring.Width, measuring.Height);
    }

    /// <summary>The size the label's own text needs at the given width; remembered until the text, width or font size changes, as layout asks every frame.</summary>
    public Vector2 GetPreferredValues(float width, float height)
    {
        Parse();
        ref var known = ref width <= 0 ? ref preferredUnwrapped : ref preferred;
        if (ReferenceEquals(known.Text, text) && known.Width == width && known.Size == fontSize && known.Wrap == WordWrap) return known.Result;
        measuring.Measure = TextMeasure.For(Owner.Scene);
        measuring.Build(runs, fontSize, width, WordWrap);
        var result = new Vector2(measuring.Width, measuring.Height);
        known = (text, width, fontSize, WordWrap, result);
        return result;
    }

    /// <summary>The unwrapped width of the text.</summary>
    public float PreferredWidth => GetPreferredValues(0, 0).X;

    /// <summary>The height of the text wrapped at the rectangle's current width.</summary>
    public float PreferredHeight => GetPreferredValues(RectTransform.Width, 0).Y;

    float ILayoutElement.MinWidth => 0;

    float ILayoutElement.MinHeight => 0;

    float ILayoutElement.FlexibleWidth => -1;

    float ILayoutElement.FlexibleHeight => -1;

    /// <summary>
    /// The index of the link under a screen point (pixels, y down), or -1. The camera of a canvas drawn
    /// through one is accepted for callers that have it; screen-space canvases map points the same way.
    /// </summary>
    public int FindIntersectingLink(Vector2 screenPoint, Camera? camera = null)
    {
        EnsureLayout();
        var local = RectTransform.ScreenToLocal(screenPoint);
        var origin = BlockOrigin(RectTransform.Rect);
        var pieces = layout.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.Style.Link < 0) continue;
            var left = origin.X + piece.X + LineShift(piece.Line, RectTransform.Rect.Width);
            var upper = origin.Y - piece.Top;
            var lower = upper - piece.FontSize * TextLayout.LineSpacing;
            if (local.X >= left && local.X <= left + piece.Width && local.Y <= upper && local.Y >= lower) return piece.Style.Link;
        }

        return -1;
    }

    protected internal override void Draw(UiPainter painter, float alpha)
    {
        EnsureLayout();
        if (layout.Pieces.Count == 0) return;
        var rt = RectTransform;
        var scale = rt.WorldScale;
        var worldPivot = rt.WorldPosition;
        var origin = BlockOrigin(rt.Rect);
        var pieces = layout.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            // A colour tag replaces the label's colour; fades still reach it through the alpha.
            var color = piece.Style.Color is { } tagged ? tagged.WithAlpha(tagged.A * Color.A * alpha) : Color.WithAlpha(Color.A * alpha);
            var lineX = origin.X + piece.X + LineShift(piece.Line, rt.Rect.Width);
            var topLeft = worldPivot + new Vector2(lineX, origin.Y - piece.Top) * scale;
            var pixels = piece.FontSize * scale.Y;
            var shown = piece.Text;
            painter.DrawText(shown, topLeft, pixels, color);
            // One font file: bold is the same glyphs drawn twice, a hair apart.
            if (piece.Style.Bold) painter.DrawText(shown, topLeft + new Vector2(Math.Max(1f, pixels / 24f), 0), pixels, color);
            if (piece.Style.Underline)
            {
                var width = piece.Width * scale.X;
                var thickness = Math.Max(1f, pixels / 14f);
                painter.FillRectangle(new Rect(topLeft.X, topLeft.Y - pixels * 1.02f, width, thickness), color);
            }
        }
    }

    private void Parse()
    {
        if (parsed) return;
        if (RichText)
        {
            RichTextParser.Parse(text, runs, linkIds);
        }
        else
        {
            runs.Clear();
            linkIds.Clear();
            if (text.Length > 0) runs.Add(new TextRun(text, TextStyle.Plain));
        }

        parsed = true;
        laidText = null;
        fitted = default;
        preferred = preferredUnwrapped = default;
    }

    private void EnsureLayout()
    {
        Parse();
        var rect = RectTransform.Rect;
        var size = EnableAutoSizing ? FitSize(rect) : fontSize;
        if (ReferenceEquals(laidText, text) && laidWidth == rect.Width && laidSize == size && laidWrap == WordWrap) return;
        layout.Measure = TextMeasure.For(Owner.Scene);
        layout.Build(runs, size, rect.Width, WordWrap);
        laidText = text;
        laidWidth = rect.Width;
        laidSize = size;
        laidWrap = WordWrap;
        DrawnFontSize = size;
    }

    // The largest whole size between the bounds at which the text fits the rectangle; found again
    // whenever anything it depends on changes, not only the text or the width.
    private float FitSize(Rect rect)
    {
        var key = (text, rect.Width, rect.Height, FontSizeMin, FontSizeMax, WordWrap);
        if (ReferenceEquals(fitted.Text, text) && (fitted.Text, fitted.Width, fitted.Height, fitted.Min, fitted.Max, fitted.Wrap) == key) return fitted.Size;
        var size = SearchFitSize(rect);
        fitted = (text, rect.Width, rect.Height, FontSizeMin, FontSizeMax, WordWrap, size);
        return size;
    }

    private float SearchFitSize(Rect rect)
    {
        var low = Math.Min(FontSizeMin, FontSizeMax);
        var high = Math.Max(FontSizeMin, FontSizeMax);
        measuring.Measure = TextMeasure.For(Owner.Scene);
        for (var size = MathF.Floor(high); size > low; size--)
        {
            measuring.Build(runs, size, rect.Width, WordWrap);
            if (measuring.Width <= rect.Width + 0.01f && measuring.Height <= rect.Height + 0.01f) return size;
        }

        return low;
    }

    // Top left of the text block relative to the pivot (y up), from the vertical alignment.
    private Vector2 BlockOrigin(Rect rect)
    {
        var height = layout.Height;
        var top = Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.YMax,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => rect.Y + (rect.Height + height) / 2,
            _ => rect.Y + height,
        };
        return new Vector2(rect.X, top);
    }

    private float LineShift(int line, float width)
    {
        var free = width - layout.LineWidths[line];
        return Alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => free / 2,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => free,
            _ => 0,
        };
    }
}
