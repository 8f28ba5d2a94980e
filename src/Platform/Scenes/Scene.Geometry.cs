namespace Platform.Scenes;

// A stamp that moves whenever anything a UI rectangle's world values depend on may have changed: a
// rectangle's own values, an object's scale, the hierarchy, behaviours coming, going or switching,
// canvas scale settings. Rectangles keep their world values until it moves (or the screen resizes).
public sealed partial class Scene
{
    internal long GeometryStamp { get; private set; }

    internal void GeometryChanged() => GeometryStamp++;
}
