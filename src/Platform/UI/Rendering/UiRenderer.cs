/*
 * Draws one frame of UI: Draw points the painter at the frame, collects the canvases, lays them
 * all out, then walks each tree with itself as the visitor. Enter draws an object's graphics and
 * Leave undoes its clip.
 */
using Platform.Drawing;
using Platform.Scenes;
using Platform.UI.Layout;
using Platform.UI.Rects;

namespace Platform.UI.Rendering;

/// <summary>Draws the scene's canvases after the sprites.</summary>
public sealed class UiRenderer(Scene scene) : IDrawSource, IUiVisitor
{
    private readonly List<Canvas> canvases = [];
    private readonly UiPainter painter = new();

    public void Draw(DrawList frame)
    {
        painter.Begin(frame, scene.Screen.Height);
        UiTree.CollectCanvases(scene, canvases);
        // Layout first, so a frame never shows children where last frame's sizes put them.
        foreach (var canvas in canvases) LayoutRebuilder.Rebuild(canvas.Owner);
        foreach (var canvas in canvases) UiTree.Walk(canvas.Owner, 1f, this);
    }

    void IUiVisitor.Enter(SceneObject obj, float alpha, RectMask? mask)
    {
        var behaviours = obj.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not Graphic { Enabled: true, IsDestroyed: false } graphic) continue;
            // A graphic that throws is logged and passed over, so its siblings still draw and
            // Leave still pops the clip.
            try
            {
                graphic.Draw(painter, alpha);
            }
            catch (Exception e)
            {
                Diagnostics.EngineLog.Exception($"Drawing '{obj.Name}'", e);
            }
        }

        // Pushed after the object's own graphics, so the mask clips only descendants.
        if (mask is not null) painter.PushClip(obj.GetBehaviour<RectTransform>()?.WorldRect ?? default);
    }

    void IUiVisitor.Leave(SceneObject obj, RectMask? mask)
    {
        if (mask is not null) painter.PopClip();
    }
}
