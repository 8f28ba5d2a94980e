using System.Drawing;
using System.Numerics;
using Platform.Scenes;

namespace Platform.Drawing;

/// <summary>
/// Turns the scene's sprite renderers into draw commands through the main camera: by sorting layer (in
/// the order of <see cref="SortingLayers"/>; unknown names count as "Default"), then sorting order, then
/// hierarchy order. <see cref="DrawnOrder"/> keeps the last frame's order for hit testing. The order is found
/// again only when the scene's stamps say it may have changed; frames that only move sprites (a drag) reuse it.
/// </summary>
public sealed class SpriteDrawer(Scene scene) : IDrawSource
{
    private static readonly Comparison<Entry> ByDrawOrder = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
        : a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.Sequence.CompareTo(b.Sequence);

    private readonly List<SpriteRenderer> drawn = [];
    private Entry[] entries = new Entry[64];
    private int count;
    private IReadOnlyList<string> sortingLayers = [SpriteRenderer.DefaultLayer];
    private Camera? camera;
    // Renderers mostly share a few layer names; the last one asked is found again without comparing.
    private string? lastLayer;
    private int lastLayerIndex;
    // The scene's geometry and draw-order stamps when the order in drawn was found; null: find it again.
    private (long Geometry, long DrawOrder)? orderedAt;

    /// <summary>Sorting layer names, bottom first.</summary>
    public IReadOnlyList<string> SortingLayers
    {
        get => sortingLayers;
        set
        {
            sortingLayers = value?.ToArray() ?? throw new ArgumentNullException(nameof(value));
            lastLayer = null;
            orderedAt = null;
        }
    }

    /// <summary>The renderers drawn in the last frame, bottom first.</summary>
    public IReadOnlyList<SpriteRenderer> DrawnOrder => drawn;

    /// <summary>The position of a layer in <see cref="SortingLayers"/>, the default layer's for an unknown name.</summary>
    public int LayerIndex(string layer)
    {
        for (var i = 0; i < sortingLayers.Count; i++)
            if (string.Equals(sortingLayers[i], layer, StringComparison.Ordinal)) return i;
        for (var i = 0; i < sortingLayers.Count; i++)
            if (string.Equals(sortingLayers[i], SpriteRenderer.DefaultLayer, StringComparison.Ordinal)) return i;
        return 0;
    }

    public void Draw(DrawList frame)
    {
        var cam = MainCamera();
        if (cam is null)
        {
            drawn.Clear();
            orderedAt = null;
            return;
        }

        if (!OrderHolds()) Order();
        var pixelsPerUnit = cam.PixelsPerUnit;
        for (var i = 0; i < drawn.Count; i++) Emit(frame, drawn[i], cam, pixelsPerUnit);
    }

    // The stamps cover every change to what is drawn and in which order; each renderer is still checked, so a
    // change they missed costs a walk, never a sprite drawn that should not be.
    private bool OrderHolds()
    {
        if (orderedAt != (scene.GeometryStamp, scene.DrawOrderStamp)) return false;
        for (var i = 0; i < drawn.Count; i++)
            if (!IsDrawn(drawn[i])) return false;
        return true;
    }

    private void Order()
    {
        drawn.Clear();
        count = 0;
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
        entries.AsSpan(0, count).Sort(ByDrawOrder);
        for (var i = 0; i < count; i++)
        {
            drawn.Add(entries[i].Renderer);
            entries[i] = default;
        }

        orderedAt = (scene.GeometryStamp, scene.DrawOrderStamp);
    }

    private static bool IsDrawn(SpriteRenderer r) => r is { Enabled: true, Sprite: not null, IsDestroyed: false } && r.Owner.ActiveInHierarchy;

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.CountBelow(CountedKind.Sprite) == 0) return;
        var behaviours = obj.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not SpriteRenderer r || !IsDrawn(r)) continue;
            if (count == entries.Length) Array.Resize(ref entries, count * 2);
            var layer = r.SortingLayer;
            if (!ReferenceEquals(layer, lastLayer))
            {
                lastLayerIndex = LayerIndex(layer);
                lastLayer = layer;
            }

            entries[count] = new Entry(r, lastLayerIndex, r.SortingOrder, count);
            count++;
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private static void Emit(DrawList frame, SpriteRenderer r, Camera cam, float pixelsPerUnit)
    {
        var sprite = r.Sprite!;
        var obj = r.Owner;
        var scale = obj.WorldScale;
        var size = r.DrawSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * pixelsPerUnit;
        var source = sprite.Region;
        // A negative scale mirrors the sprite: the region is read backwards.
        if (scale.X < 0) source = new RectangleF(source.X, source.Y, -source.Width, source.Height);
        if (scale.Y < 0) source = new RectangleF(source.X, source.Y, source.Width, -source.Height);
        var position = cam.WorldToScreen(obj.WorldPosition);
        // The pivot is measured from the top left in screen terms, as sprites are drawn.
        var origin = new Vector2(sprite.Pivot.X * size.X, sprite.Pivot.Y * size.Y);
        frame.DrawTexture(sprite.Texture, source, position, size, origin, -obj.WorldAngle, r.Color);
    }

    private Camera? MainCamera()
    {
        if (camera is { IsActiveAndEnabled: true } && camera.Owner.Tag == Camera.MainTag) return camera;
        camera = scene.FindByTag(Camera.MainTag)?.GetBehaviour<Camera>();
        return camera;
    }

    private readonly record struct Entry(SpriteRenderer Renderer, int Layer, int Order, int Sequence);
}
