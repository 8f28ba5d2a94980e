using Platform.Input;
using Platform.Scenes;

namespace Platform.UI.Input;

/// <summary>
/// What the input dispatcher holds for a press on the UI: the object that answers it. Down, up and
/// click go to the first object from the hit upwards that handles them (to each of its handlers), drags
/// to the first that drags; once a drag begins on another object the press is let go (up, no click).
/// One instance per answering object, so a press released over the same control counts as a click.
/// </summary>
internal sealed class UiPressTarget(EventSystem events, SceneObject key) : IPointerHandler
{
    private SceneObject hit = key;
    private SceneObject? press;
    private SceneObject? drag;

    public SceneObject Key { get; } = key;

    public void Aim(SceneObject hitObject) => hit = hitObject;

    public void OnPointerDown(PointerEvent e)
    {
        press = Find<IPointerDownHandler>(hit) ?? Find<IPointerClickHandler>(hit);
        drag = Find<IBeginDragHandler>(hit) ?? Find<IDragHandler>(hit);
        events.Select(FindSelectable(hit));
        Send<IPointerDownHandler>(press, e, static (h, e) => h.OnPointerDown(e));
    }

    public void OnPointerUp(PointerEvent e)
    {
        Send<IPointerUpHandler>(press, e, static (h, e) => h.OnPointerUp(e));
        if (e.WasDragged) press = null;
    }

    public void OnPointerClick(PointerEvent e) => Send<IPointerClickHandler>(press, e, static (h, e) => h.OnPointerClick(e));

    public void OnBeginDrag(PointerEvent e)
    {
        if (press is not null && press != drag)
        {
            // The drag belongs to an object above (a scroll view); the control under the finger lets go.
            Send<IPointerUpHandler>(press, e, static (h, e) => h.OnPointerUp(e));
            press = null;
        }

        Send<IBeginDragHandler>(drag, e, static (h, e) => h.OnBeginDrag(e));
    }

    public void OnDrag(PointerEvent e) => Send<IDragHandler>(drag, e, static (h, e) => h.OnDrag(e));

    public void OnEndDrag(PointerEvent e)
    {
        Send<IEndDragHandler>(drag, e, static (h, e) => h.OnEndDrag(e));
        drag = null;
    }

    public override string ToString() => $"UI '{Key.Name}'";

    internal static SceneObject? Find<T>(SceneObject from) where T : class
    {
        for (var o = from; o is not null; o = o.Parent)
            if (Handler<T>(o) is not null) return o;
        return null;
    }

    private static T? Handler<T>(SceneObject o) where T : class
    {
        var behaviours = o.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is T handler and Behaviour { IsActiveAndEnabled: true }) return handler;
        return null;
    }

    private static SceneObject? FindSelectable(SceneObject from)
    {
        for (var o = from; o is not null; o = o.Parent)
            if (o.GetBehaviour<Widgets.Selectable>() is { IsActiveAndEnabled: true }) return o;
        return null;
    }

    // Every handler on the object hears the event (a paging view beside the scroll view it pages).
    // The event is passed along rather than captured, so a drag allocates nothing per move.
    private static void Send<T>(SceneObject? to, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (to is null) return;
        var behaviours = to.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not T handler || behaviours[i] is not { IsActiveAndEnabled: true }) continue;
            try
            {
                call(handler, e);
            }
            catch (Exception ex)
            {
                Diagnostics.EngineLog.Exception($"UI pointer event on '{to.Name}'", ex);
            }
        }
    }
}
