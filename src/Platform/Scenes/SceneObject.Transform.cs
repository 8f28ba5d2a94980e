using System.Numerics;

namespace Platform.Scenes;

// The transform: position (x, y in the view plane, z depth), rotation about the view axis in degrees
// (counter-clockwise, y up) and scale, each local to the parent. World values are derived on demand and
// cached until this object or one of its parents moves, turns or scales.
public sealed partial class SceneObject
{
    private Vector3 localPosition;
    private float localAngle;
    private Vector3 localScale = Vector3.One;
    private Matrix3x2 worldMatrix;
    private float worldZ;
    private float worldAngle;
    private Vector3 worldScale;
    private bool worldValid;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            InvalidateTransform();
        }
    }

    /// <summary>Rotation about the view axis in degrees, counter-clockwise, relative to the parent.</summary>
    public float LocalAngle
    {
        get => localAngle;
        set
        {
            localAngle = value;
            InvalidateTransform();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value) Scene.GeometryChanged();
            localScale = value;
            InvalidateTransform();
        }
    }

    public Vector3 WorldPosition
    {
        get
        {
            EnsureWorld();
            return new Vector3(worldMatrix.Translation, worldZ);
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public float WorldAngle
    {
        get
        {
            EnsureWorld();
            return worldAngle;
        }

        set => LocalAngle = Parent is null ? value : value - Parent.WorldAngle;
    }

    /// <summary>The product of the scales up the hierarchy (rotation not taken into account).</summary>
    public Vector3 WorldScale
    {
        get
        {
            EnsureWorld();
            return worldScale;
        }

        set => LocalScale = Parent is null ? value : value / NonZero(Parent.WorldScale);
    }

    /// <summary>From this object's local space to the world's, in the view plane.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            EnsureWorld();
            return worldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        return new Vector3(Vector2.Transform(new Vector2(local.X, local.Y), worldMatrix), worldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        if (!Matrix3x2.Invert(worldMatrix, out var inverse))
            throw new InvalidOperationException($"'{name}' has a zero scale; no point maps back into it.");
        return new Vector3(Vector2.Transform(new Vector2(world.X, world.Y), inverse), world.Z - worldZ);
    }

    private void EnsureWorld()
    {
        if (worldValid) return;
        var local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
            * Matrix3x2.CreateRotation(localAngle * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        // Angle and scale too: drawing asks each sprite for both every frame, and cards hang under one another.
        if (Parent is not { } parent)
        {
            worldMatrix = local;
            (worldZ, worldAngle, worldScale) = (localPosition.Z, localAngle, localScale);
        }
        else
        {
            parent.EnsureWorld();
            worldMatrix = local * parent.worldMatrix;
            (worldZ, worldAngle, worldScale) = (parent.worldZ + localPosition.Z, parent.worldAngle + localAngle, parent.worldScale * localScale);
        }

        worldValid = true;
    }

    private void InvalidateTransform()
    {
        if (!worldValid) return;
        worldValid = false;
        for (var i = 0; i < children.Count; i++) children[i].InvalidateTransform();
    }

    private static Vector3 NonZero(Vector3 v) =>
        new(v.X == 0 ? 1 : v.X, v.Y == 0 ? 1 : v.Y, v.Z == 0 ? 1 : v.Z);
}
