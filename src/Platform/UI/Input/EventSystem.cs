using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Input;
using Platform.Scenes;

namespace Platform.UI.Input;

/// <summary>
/// The UI's side of pointer input for one scene: the receiver the input dispatcher asks before the
/// sprites' hit areas (so a press on any UI graphic, a bare panel included, never reaches a card), the
/// selected element, and the keyboard focus of text fields.
/// </summary>
public sealed class EventSystem : IPointerReceiver
{
    /// <summary>Where the UI sits among the dispatcher's receivers: before the sprites.</summary>
    public const int ReceiverOrder = InputDispatcher.HitAreaOrder - 100;

    private static readonly ConditionalWeakTable<Scene, EventSystem> ByScene = [];
    private readonly ConditionalWeakTable<SceneObject, UiPressTarget> targets = [];
    private readonly UiRaycaster raycaster;

    // Made once: a lambda capturing this, written at the call, would be a new delegate on every press.
    private readonly ConditionalWeakTable<SceneObject, UiPressTarget>.CreateValueCallback newTarget;

    private readonly Scene scene;

    private EventSystem(Scene scene)
    {
        this.scene = scene;
        raycaster = new UiRaycaster(scene);
        newTarget = k => new UiPressTarget(this, k);
    }

    /// <summary>The element last pressed that can be selected (a button, toggle, slider or text field); null after a press elsewhere.</summary>
    public SceneObject? SelectedObject { get; private set; }

    /// <summary>Raised when the selection changes, with the new selection.</summary>
    public event Action<SceneObject?>? SelectionChanged;

    /// <summary>The scene's event system, made on first use.</summary>
    public static EventSystem For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return ByScene.GetValue(scene, static s => new EventSystem(s));
    }

    /// <summary>The current scene's event system, or null without a current scene.</summary>
    public static EventSystem? Current => Scene.Current is { } s ? For(s) : null;

    /// <summary>The UI object under a screen point (pixels, y down), or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint) => raycaster.Raycast(screenPoint);

    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    public IPointerHandler? HitTest(Vector2 screenPosition)
    {
        if (Raycast(screenPosition) is not { } hit)
        {
            // The dispatcher asks while a press begins (and again at its end, no longer pressed, to
            // test for a click): a press that no UI element takes leaves nothing selected.
            if (InputDispatcher.For(scene).IsPressed) Select(null);
            return null;
        }

        var key = UiPressTarget.Find<IPointerDownHandler>(hit) ?? UiPressTarget.Find<IPointerClickHandler>(hit)
            ?? UiPressTarget.Find<IBeginDragHandler>(hit) ?? UiPressTarget.Find<IDragHandler>(hit) ?? hit;
        var target = targets.GetValue(key, newTarget);
        target.Aim(hit);
        return target;
    }

    /// <summary>
    /// The mouse wheel turned over a screen point (<see cref="ScrollEvent.Delta"/> in notches): the objects
    /// from the UI under it upwards that handle scrolling hear it, each of their handlers in turn, until one
    /// takes it. False when none did.
    /// </summary>
    public bool Scroll(Vector2 screenPoint, Vector2 delta)
    {
        if (delta == Vector2.Zero || Raycast(screenPoint) is not { } hit) return false;
        var e = new ScrollEvent(screenPoint, delta);
        for (var o = hit; o is not null && !e.Used; o = o.Parent)
        {
            var behaviours = o.BehaviourList;
            for (var i = 0; i < behaviours.Count && !e.Used; i++)
            {
                if (behaviours[i] is not IScrollHandler handler || behaviours[i] is not { IsActiveAndEnabled: true }) continue;
                try
                {
                    handler.OnScroll(e);
                }
                catch (Exception ex)
                {
                    Diagnostics.EngineLog.Exception($"UI scroll event on '{o.Name}'", ex);
                }
            }
        }

        return e.Used;
    }

    /// <summary>Selects an element (null clears the selection), as a press on it does.</summary>
    public void Select(SceneObject? obj)
    {
        if (obj == SelectedObject) return;
        var before = SelectedObject?.GetBehaviour<Widgets.Selectable>();
        SelectedObject = obj;
        before?.OnDeselect();
        obj?.GetBehaviour<Widgets.Selectable>()?.OnSelect();
        SelectionChanged?.Invoke(obj);
    }

    /// <summary>Typed characters for the selected text field (the desktop feeds the keyboard here).</summary>
    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Focused() is { } field) field.Type(text);
    }

    /// <summary>An editing key for the selected text field.</summary>
    public void PressKey(EditKey key)
    {
        if (Focused() is { } field) field.Edit(key);
    }

    private Widgets.InputField? Focused()
    {
        var selected = SelectedObject;
        if (selected is null || selected.IsDestroyed || !selected.ActiveInHierarchy) return null;
        return selected.GetBehaviour<Widgets.InputField>() is { IsActiveAndEnabled: true, Interactable: true } field ? field : null;
    }
}
