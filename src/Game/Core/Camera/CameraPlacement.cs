namespace Tavrin.Utilities;

/// <summary>The camera arithmetic, free of scene objects: how far back the camera stands so the board fills the width.</summary>
public static class CameraPlacement
{
    /// <summary>
    /// The distance behind the origin at which a camera with this vertical field of view (degrees) and aspect
    /// (width / height) sees 2 × <paramref name="boardWidth"/> world units across.
    /// </summary>
    public static float Distance(float boardWidth, float fieldOfViewDegrees, float aspect)
    {
        if (!(aspect > 0)) throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "The aspect ratio must be above 0.");
        return boardWidth / MathF.Tan(fieldOfViewDegrees * MathF.PI / 180f * 0.5f) / aspect;
    }
}
