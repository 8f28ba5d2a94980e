using Platform.Scenes;
using Platform.Tweening;

namespace Platform.UI.Rects;

/// <summary>
/// Transparency and input over a whole subtree: alphas multiply down the tree; a group that does not
/// block raycasts lets pointers through to what lies below, one that is not interactable keeps its
/// controls from reacting.
/// </summary>
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    // Bumped by whatever can change an answer of InteractableAt, in any scene: controls keep theirs until it moves.
    private static long changes;
    private float alpha = 1f;
    private bool interactable = true;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool BlocksRaycasts { get; set; } = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            Changed();
        }
    }

    /// <summary>Moves whenever a group is made, switched on or off, destroyed or changes <see cref="Interactable"/>.</summary>
    internal static long Changes => Volatile.Read(ref changes);

    /// <summary>The product of the alphas of the enabled groups on the object and above it.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var result = 1f;
        for (var o = obj; o is not null; o = o.Parent)
            if (On(o) is { Enabled: true } group) result *= group.alpha;
        return result;
    }

    public static bool BlocksRaycastsAt(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (On(o) is { Enabled: true, BlocksRaycasts: false }) return false;
        return true;
    }

    protected internal override void OnCreate() => Changed();

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();

    protected internal override void OnDestroy() => Changed();

    private static void Changed() => Interlocked.Increment(ref changes);

    public static bool InteractableAt(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (On(o) is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    // Typed by hand: buttons ask for every frame they draw, up through their parents, and a generic look-up's type test costs several times a plain one.
    private static CanvasGroup? On(SceneObject obj)
    {
        var behaviours = obj.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is CanvasGroup { IsDestroyed: false } group) return group;
        return null;
    }
}
