namespace Platform.Scenes;

// A stamp that moves whenever anything a UI rectangle's world values depend on may have changed: a
// rectangle's own values, an object's scale, the hierarchy, behaviours coming, going or switching,
// canvas scale settings. Rectangles keep their world values until it moves (or the screen resizes).
public sealed partial class Scene
{
    internal long GeometryStamp { get; private set; }

    // A stamp that moves whenever the order sprites are drawn in may have changed beyond what the geometry stamp
    // sees: an object's place among its siblings, a top-level object coming or going, a sprite renderer's sprite
    // (none or some), sorting layer or order. With the geometry stamp still, the last frame's order holds.
    internal long DrawOrderStamp { get; private set; }

    internal void GeometryChanged() => GeometryStamp++;

    internal void DrawOrderChanged() => DrawOrderStamp++;
}
