using System.Numerics;
using Platform.Scenes;

namespace Platform.UI.Rects;

/// <summary>
/// Chooses its canvas's scale factor: a fixed one, or from a reference resolution, matching the width
/// (0), the height (1) or a blend between them on a logarithmic scale, so doubling and halving balance.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private float scaleFactor = 1f;
    private Vector2 referenceResolution = new(800, 600);
    private float match;

    private ScaleMode mode = ScaleMode.ConstantPixelSize;

    public ScaleMode Mode
    {
        get => mode;
        set
        {
            mode = value;
            Scene.GeometryChanged();
        }
    }

    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale factor must be a positive number.");
            scaleFactor = value;
            Scene.GeometryChanged();
        }
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs a positive width and height.");
            referenceResolution = value;
            Scene.GeometryChanged();
        }
    }

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set
        {
            match = Math.Clamp(value, 0f, 1f);
            Scene.GeometryChanged();
        }
    }

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (mode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        var logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
