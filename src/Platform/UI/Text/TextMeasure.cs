using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Drawing;
using Platform.Scenes;

namespace Platform.UI.Text;

/// <summary>
/// How wide text is in the shipped font, per scene: the host points its scene at its drawing backend
/// (so a closed window's font is never asked again); elsewhere an estimate of the font's proportions
/// serves, which keeps layout tests independent of a window.
/// </summary>
public static class TextMeasure
{
    public static readonly Func<string, float, Vector2> Estimate = RecordingBackend.EstimateText;

    private static readonly ConditionalWeakTable<Scene, Func<string, float, Vector2>> ByScene = [];

    public static void Use(Scene scene, Func<string, float, Vector2> measure)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ByScene.AddOrUpdate(scene, measure ?? throw new ArgumentNullException(nameof(measure)));
    }

    public static Func<string, float, Vector2> For(Scene? scene) =>
        scene is not null && ByScene.TryGetValue(scene, out var measure) ? measure : Estimate;
}
