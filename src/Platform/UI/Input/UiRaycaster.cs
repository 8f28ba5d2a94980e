using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Rendering;
using Rect = Platform.UI.Rects.Rect;

namespace Platform.UI.Input;

/// <summary>
/// Finds the topmost UI graphic under a screen point: canvases from the top, within a canvas the last
/// drawn first. Only graphics that take raycasts, are not clipped away by a mask and are not under a
/// group that lets pointers through count.
/// </summary>
public sealed class UiRaycaster(Scene scene) : IUiVisitor
{
    private readonly List<Canvas> canvases = [];
    private readonly List<(Graphic Graphic, Rect? Clip)> drawn = [];
    private readonly Stack<Rect> clips = new();

    /// <summary>The object of the topmost hit graphic, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        UiTree.CollectCanvases(scene, canvases);
        var up = new Vector2(screenPoint.X, scene.Screen.Height - screenPoint.Y);
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            drawn.Clear();
            clips.Clear();
            UiTree.Walk(canvases[c].Owner, 1f, this);
            for (var i = drawn.Count - 1; i >= 0; i--)
            {
                var (graphic, clip) = drawn[i];
                if (clip is { } box && !box.Contains(up)) continue;
                if (graphic.HitTest(screenPoint)) return graphic.Owner;
            }
        }

        return null;
    }

    void IUiVisitor.Enter(SceneObject obj, float alpha, RectMask? mask)
    {
        var behaviours = obj.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not Graphic { Enabled: true, RaycastTarget: true } graphic) continue;
            if (!CanvasGroup.BlocksRaycastsAt(obj)) continue;
            drawn.Add((graphic, clips.Count == 0 ? null : clips.Peek()));
        }

        if (mask is null) return;
        var rect = obj.GetBehaviour<RectTransform>()?.WorldRect ?? default;
        clips.Push(clips.Count == 0 ? rect : clips.Peek().Intersect(rect));
    }

    void IUiVisitor.Leave(SceneObject obj, RectMask? mask)
    {
        if (mask is not null) clips.Pop();
    }
}
