using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Scenes;

namespace Platform.Input;

/// <summary>
/// The scene's one pointer and its back key. Hosts (and tests) queue raw input with
/// <see cref="PointerDown"/>, <see cref="PointerMove"/>, <see cref="PointerUp"/> and
/// <see cref="PressBackKey"/>; at the start of the next frame, before any behaviour runs, the queue is
/// turned into events: a press goes to the first receiver (in order; the UI before the sprites' hit
/// areas) that has a target under it, and that target gets the whole press: down, the drag once the
/// pointer moved <see cref="DragThreshold"/> pixels, up, and click when it was not dragged.
/// </summary>
public sealed class InputDispatcher : IFrameSystem
{
    /// <summary>Runs before every other system and every behaviour, so the whole frame sees this frame's input.</summary>
    public const int SystemOrder = -1000;

    /// <summary>The order of the sprites' hit areas among the receivers; the UI goes below it.</summary>
    public const int HitAreaOrder = 0;

    private static readonly ConditionalWeakTable<Scene, InputDispatcher> ByScene = [];

    private readonly List<(IPointerReceiver Receiver, int Order)> receivers = [];
    private readonly Queue<(PointerInputKind Kind, Vector2 Position)> pending = new();
    private readonly PointerEvent current = new();
    private float dragThreshold = 10f;

    public InputDispatcher(Scene scene, SpriteDrawer sprites)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(sprites);
        if (!ByScene.TryAdd(scene, this)) throw new InvalidOperationException("The scene already has an input dispatcher.");
        HitAreas = new HitAreaReceiver(scene, () => sprites);
        AddReceiver(HitAreas, HitAreaOrder);
        scene.AddSystem(this, SystemOrder);
    }

    /// <summary>The receiver of the sprites' hit areas.</summary>
    public HitAreaReceiver HitAreas { get; }

    /// <summary>Pixels the pointer must move from where it went down before a drag begins.</summary>
    public float DragThreshold
    {
        get => dragThreshold;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The drag threshold must be a finite number of pixels, 0 or more.");
            dragThreshold = value;
        }
    }

    /// <summary>Whether touches after the first would be reported; the desktop has one pointer, the mouse, so only one ever is.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>True during the frame in which the back key (Escape on the desktop) went down.</summary>
    public bool BackKeyWentDown { get; private set; }

    /// <summary>Whether the pointer is down, as of this frame.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The pointer's last known screen position.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>True during the frame in which a press began, also when it ended in the same frame (a fast tap).</summary>
    public bool PressBeganThisFrame { get; private set; }

    /// <summary>True during the frame in which a press ended.</summary>
    public bool PressEndedThisFrame { get; private set; }

    /// <summary>Where the last press began.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Where the last press ended.</summary>
    public Vector2 ReleasePosition { get; private set; }

    /// <summary>The dispatcher of the scene; hosts create one for their scene.</summary>
    public static InputDispatcher For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return ByScene.TryGetValue(scene, out var dispatcher)
            ? dispatcher
            : throw new InvalidOperationException("This scene has no input dispatcher; the host that runs it creates one.");
    }

    /// <summary>Offers presses to the receiver; lower orders are asked first, equal orders in the order added.</summary>
    public void AddReceiver(IPointerReceiver receiver, int order)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        var at = receivers.Count;
        while (at > 0 && receivers[at - 1].Order > order) at--;
        receivers.Insert(at, (receiver, order));
    }

    public bool RemoveReceiver(IPointerReceiver receiver) => receivers.RemoveAll(r => ReferenceEquals(r.Receiver, receiver)) > 0;

    public void PointerDown(Vector2 screenPosition) => pending.Enqueue((PointerInputKind.Down, screenPosition));

    public void PointerMove(Vector2 screenPosition) => pending.Enqueue((PointerInputKind.Move, screenPosition));

    public void PointerUp(Vector2 screenPosition) => pending.Enqueue((PointerInputKind.Up, screenPosition));

    public void PressBackKey() => pending.Enqueue((PointerInputKind.BackKey, default));

    /// <summary>Takes this frame's back key for whatever stands over the game (a system before the behaviours): the game does not see it.</summary>
    public bool ConsumeBackKey()
    {
        var wentDown = BackKeyWentDown;
        BackKeyWentDown = false;
        return wentDown;
    }

    /// <summary>The target the first receiver in order finds under the screen point, or null.</summary>
    public IPointerHandler? HitTest(Vector2 screenPosition)
    {
        for (var i = 0; i < receivers.Count; i++)
        {
            var target = receivers[i].Receiver.HitTest(screenPosition);
            if (target is not null) return target;
        }

        return null;
    }

    void IFrameSystem.RunFrame(FrameClock clock)
    {
        BackKeyWentDown = false;
        PressBeganThisFrame = false;
        PressEndedThisFrame = false;
        while (pending.TryDequeue(out var input))
        {
            switch (input.Kind)
            {
                case PointerInputKind.Down: Down(input.Position); break;
                case PointerInputKind.Move: Move(input.Position); break;
                case PointerInputKind.Up: Up(input.Position); break;
                case PointerInputKind.BackKey: BackKeyWentDown = true; break;
            }
        }
    }

    private void Down(Vector2 at)
    {
        // A second down without an up (one lost to a focus change) is not a new press.
        if (IsPressed) return;
        IsPressed = true;
        PressBeganThisFrame = true;
        PressPosition = at;
        Position = at;
        current.Position = at;
        current.PressPosition = at;
        current.Delta = Vector2.Zero;
        current.WasDragged = false;
        current.Target = HitTest(at);
        Deliver(current.Target, static (t, e) => t.OnPointerDown(e));
    }

    private void Move(Vector2 at)
    {
        var delta = at - Position;
        Position = at;
        if (!IsPressed || delta == Vector2.Zero) return;
        current.Position = at;
        current.Delta = delta;
        var target = current.Target;
        if (target is null) return;
        if (!current.WasDragged)
        {
            if (Vector2.DistanceSquared(at, current.PressPosition) < dragThreshold * dragThreshold) return;
            current.WasDragged = true;
            Deliver(target, static (t, e) => t.OnBeginDrag(e));
        }

        Deliver(target, static (t, e) => t.OnDrag(e));
    }

    private void Up(Vector2 at)
    {
        if (!IsPressed) return;
        // Moving to where the pointer went up first lets a drag follow it there.
        Move(at);
        IsPressed = false;
        PressEndedThisFrame = true;
        ReleasePosition = at;
        current.Delta = Vector2.Zero;
        var target = current.Target;
        if (target is null) return;
        Deliver(target, static (t, e) => t.OnPointerUp(e));
        if (!current.WasDragged)
        {
            if (ReferenceEquals(HitTest(at), target)) Deliver(target, static (t, e) => t.OnPointerClick(e));
        }
        else
        {
            Deliver(target, static (t, e) => t.OnEndDrag(e));
        }

        current.Target = null;
    }

    // One failing handler must not leave the press half done.
    private void Deliver(IPointerHandler? target, Action<IPointerHandler, PointerEvent> call)
    {
        if (target is null) return;
        try
        {
            call(target, current);
        }
        catch (Exception e)
        {
            EngineLog.Exception($"Pointer event on {target}", e);
        }
    }
}
