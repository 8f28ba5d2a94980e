using System.Numerics;

namespace Platform.UI.Text;

/// <summary>
/// How wide text is in the shipped font. The host points it at its drawing backend; until then an
/// estimate of the font's proportions serves, which keeps layout tests independent of a window.
/// </summary>
public static class TextMeasure
{
    private static readonly Func<string, float, Vector2> Estimate = static (text, size) => new Vector2(text.Length * size * 0.6f, size);
    private static Func<string, float, Vector2> measure = Estimate;

    public static Func<string, float, Vector2> Measure
    {
        get => Volatile.Read(ref measure);
        set => Volatile.Write(ref measure, value ?? Estimate);
    }

    public static float Width(string text, float size) => text.Length == 0 ? 0f : Measure(text, size).X;
}
