using System.Numerics;
using Platform.Display;
using Platform.Scenes;

namespace Platform.Drawing;

/// <summary>
/// A perspective camera looking along +z from its object's position, without rotation. Sprites are
/// placed as on the plane at depth 0; screen points are pixels, origin at the top left, y down.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag of the scene's main camera object.</summary>
    public const string MainTag = "MainCamera";

    private float fieldOfView = 60f;
    // Every sprite's place each frame goes through it: worked out once per field of view.
    private float tanHalf = HalfTan(60f);

    /// <summary>The main camera of the current scene: the first on an active object tagged <see cref="MainTag"/>.</summary>
    public static Camera? Main => Scene.Current?.FindByTag(MainTag)?.GetBehaviour<Camera>();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view must lie between 0 and 180 degrees.");
            fieldOfView = value;
            tanHalf = HalfTan(value);
        }
    }

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Aspect;

    public Screen Screen => Scene.Screen;

    /// <summary>The screen point of a world point, as seen on the plane at depth 0.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var (eye, halfHeight) = View();
        var scale = Screen.Height / (2f * halfHeight);
        return new Vector2(Screen.Width / 2f + (world.X - eye.X) * scale, Screen.Height / 2f - (world.Y - eye.Y) * scale);
    }

    /// <summary>The world point under a screen point at the given distance in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float distance)
    {
        var eye = Owner.WorldPosition;
        var halfHeight = distance * Tan();
        var halfWidth = halfHeight * Aspect;
        var nx = Screen.Width == 0 ? 0 : (screen.X - Screen.Width / 2f) / (Screen.Width / 2f);
        var ny = Screen.Height == 0 ? 0 : (screen.Y - Screen.Height / 2f) / (Screen.Height / 2f);
        return new Vector3(eye.X + nx * halfWidth, eye.Y - ny * halfHeight, eye.Z + distance);
    }

    /// <summary>The world point under a screen point on the plane at depth 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => ScreenToWorld(screen, -Owner.WorldPosition.Z);

    /// <summary>Screen pixels per world unit on the plane at depth 0.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * View().HalfHeight);

    private (Vector3 Eye, float HalfHeight) View()
    {
        var eye = Owner.WorldPosition;
        // A camera on or beyond the plane sees nothing sensible; keep the maths finite.
        var distance = MathF.Max(-eye.Z, 1e-3f);
        return (eye, distance * Tan());
    }

    private float Tan() => tanHalf;

    private static float HalfTan(float degrees) => MathF.Tan(degrees * MathF.PI / 360f);
}
