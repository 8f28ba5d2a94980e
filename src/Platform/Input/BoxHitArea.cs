using System.Numerics;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Scenes;

namespace Platform.Input;

/// <summary>
/// A rectangle on its object that takes pointer presses, passing each event to the other behaviours of
/// the object that implement <see cref="IPointerHandler"/>. Disabling the behaviour stops new presses;
/// a press already under way still ends on it. Where hit areas overlap, the one whose sprite draws on
/// top gets the press.
/// </summary>
public sealed class BoxHitArea : Behaviour, IPointerHandler
{
    private Vector2 size = Vector2.One;

    /// <summary>Width and height in the object's local units (before its scale).</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A hit area needs a finite size of 0 or more.");
            size = value;
        }
    }

    /// <summary>The centre of the box, from the object's position, in its local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The sprite whose layer and order rank this area among overlapping ones; null for the sprite on the same object.</summary>
    public SpriteRenderer? SortingRenderer { get; set; }

    /// <summary>The renderer that ranks this area, if any.</summary>
    internal SpriteRenderer? RankingRenderer => SortingRenderer ?? GetBehaviour<SpriteRenderer>();

    /// <summary>Whether the world point (on the table's plane) lies in the box, edges included.</summary>
    public bool Contains(Vector2 world)
    {
        var scale = Owner.WorldScale;
        if (scale.X == 0 || scale.Y == 0) return false;
        var local = Owner.InverseTransformPoint(new Vector3(world, 0));
        var d = new Vector2(local.X, local.Y) - Offset;
        return MathF.Abs(d.X) <= size.X / 2 && MathF.Abs(d.Y) <= size.Y / 2;
    }

    void IPointerHandler.OnPointerDown(PointerEvent e) => Forward(e, static (h, ev) => h.OnPointerDown(ev));

    void IPointerHandler.OnPointerUp(PointerEvent e) => Forward(e, static (h, ev) => h.OnPointerUp(ev));

    void IPointerHandler.OnPointerClick(PointerEvent e) => Forward(e, static (h, ev) => h.OnPointerClick(ev));

    void IPointerHandler.OnBeginDrag(PointerEvent e) => Forward(e, static (h, ev) => h.OnBeginDrag(ev));

    void IPointerHandler.OnDrag(PointerEvent e) => Forward(e, static (h, ev) => h.OnDrag(ev));

    void IPointerHandler.OnEndDrag(PointerEvent e) => Forward(e, static (h, ev) => h.OnEndDrag(ev));

    private void Forward(PointerEvent e, Action<IPointerHandler, PointerEvent> call)
    {
        if (IsDestroyed) return;
        var behaviours = Owner.BehaviourList;
        // Indexed: a handler may add behaviours while it runs.
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not IPointerHandler handler || ReferenceEquals(handler, this)) continue;
            if (!behaviours[i].IsActiveAndEnabled) continue;
            try
            {
                call(handler, e);
            }
            catch (Exception ex)
            {
                EngineLog.Exception($"Pointer event on '{Owner.Name}'", ex);
            }
        }
    }
}
