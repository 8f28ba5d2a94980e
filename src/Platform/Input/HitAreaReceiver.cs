using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;

namespace Platform.Input;

/// <summary>
/// Finds the hit area under a screen point through the main camera: of the enabled areas on active
/// objects that contain the point, the one that draws on top wins: by its sprite's sorting layer, then
/// sorting order (higher on top), then hierarchy order (later on top), as sprites are drawn.
/// </summary>
public sealed class HitAreaReceiver(Scene scene, Func<SpriteDrawer> sprites) : IPointerReceiver
{
    private BoxHitArea? best;
    private (int Layer, int Order) bestRank;
    private Vector2 point;

    public IPointerHandler? HitTest(Vector2 screenPosition) => TopmostAt(screenPosition);

    /// <summary>The topmost enabled hit area under the screen point, or null.</summary>
    public BoxHitArea? TopmostAt(Vector2 screenPosition)
    {
        var camera = scene.FindByTag(Camera.MainTag)?.GetBehaviour<Camera>();
        if (camera is null || !camera.IsActiveAndEnabled) return null;
        var world = camera.ScreenToWorld(screenPosition);
        point = new Vector2(world.X, world.Y);
        best = null;
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
        var found = best;
        best = null;
        return found;
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var behaviours = obj.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not BoxHitArea { IsActiveAndEnabled: true } area || !area.Contains(point)) continue;
            var rank = Rank(area);
            // Later in hierarchy order wins a tie, as it draws later.
            if (best is null || rank.Layer > bestRank.Layer || (rank.Layer == bestRank.Layer && rank.Order >= bestRank.Order))
            {
                best = area;
                bestRank = rank;
            }
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) Visit(children[i]);
    }

    private (int Layer, int Order) Rank(BoxHitArea area)
    {
        var renderer = area.RankingRenderer;
        var drawer = sprites();
        return renderer is null
            ? (drawer.LayerIndex(SpriteRenderer.DefaultLayer), 0)
            : (drawer.LayerIndex(renderer.SortingLayer), renderer.SortingOrder);
    }
}
