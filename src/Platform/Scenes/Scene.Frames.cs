namespace Platform.Scenes;

// The per-frame walk over the behaviours, in the order they joined the scene.
public sealed partial class Scene
{
    // The live behaviours that may still have per-frame work, in joining order: the frame loop walks only these,
    // and drops those found to have none (or destroyed) as it goes. A type found to keep the empty base callback
    // keeps it for every instance, so later ones of that type never join.
    private List<Behaviour> framed = [];
    private List<Behaviour> walked = [];
    private readonly HashSet<Type> typesWithoutFrameWork = [];
    // Switched off behaviours leave the walk (most of a table's panels are hidden) and come back when enabled,
    // in joining order: the ones behind the walk's place wait for the next frame, as a passed one would.
    private readonly List<Behaviour> unparked = [];
    private bool unparkedSorted = true;
    private long nextFrameOrder;
    private long walkPlace = -1;
    private bool learnedQuietType;

    internal void Unpark(Behaviour behaviour)
    {
        if (!behaviour.IsParked) return;
        behaviour.IsParked = false;
        unparked.Add(behaviour);
        unparkedSorted = false;
    }

    private void RunBehaviourFrames()
    {
        var from = framed;
        var into = walked;
        into.Clear();
        learnedQuietType = false;
        walkPlace = -1;
        var count = from.Count;
        for (var i = 0; i < count; i++)
        {
            var b = from[i];
            if (unparked.Count > 0) TakeUnparked(into, b.FrameOrder);
            Walk(b, into);
        }

        TakeUnparked(into, long.MaxValue);
        // Behaviours that joined during this frame's work came after every walked one; they wait for their start.
        for (var i = count; i < from.Count; i++) into.Add(from[i]);
        (framed, walked) = (into, from);
        walked.Clear();
        if (!learnedQuietType) return;
        // Waiting ones (not started) of a type just found quiet go too.
        framed.RemoveAll(b =>
        {
            if (!typesWithoutFrameWork.Contains(b.GetType())) return false;
            b.MarkNoFrameWork();
            return true;
        });
    }

    private void Walk(Behaviour b, List<Behaviour> into)
    {
        walkPlace = b.FrameOrder;
        // Most behaviours have no per-frame work: once their type's empty one ran, they are passed by.
        if (!b.HasNoFrameWork && b.IsStarted && b.IsActiveAndEnabled) b.RunFrame();
        if (b.HasNoFrameWork) learnedQuietType |= typesWithoutFrameWork.Add(b.GetType());
        else if (b.IsDestroyed) return;
        else if (!b.IsActiveAndEnabled && !b.IsEnableCalled) b.IsParked = true;
        else into.Add(b);
    }

    // Unparked behaviours that join before the place given: run in their turn if the walk has not passed it yet.
    private void TakeUnparked(List<Behaviour> into, long before)
    {
        while (unparked.Count > 0)
        {
            if (!unparkedSorted)
            {
                // Latest first, so the next to take is the last.
                unparked.Sort(static (x, y) => y.FrameOrder.CompareTo(x.FrameOrder));
                unparkedSorted = true;
            }

            var b = unparked[^1];
            if (b.FrameOrder >= before) return;
            unparked.RemoveAt(unparked.Count - 1);
            if (b.IsParked || b.IsDestroyed) continue;
            if (b.FrameOrder > walkPlace) Walk(b, into);
            else into.Insert(Place(into, b.FrameOrder), b);
        }
    }

    private static int Place(List<Behaviour> list, long order)
    {
        var (low, high) = (0, list.Count);
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (list[mid].FrameOrder < order) low = mid + 1;
            else high = mid;
        }

        return low;
    }
}
