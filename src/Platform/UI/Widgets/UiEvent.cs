using Platform.Diagnostics;

namespace Platform.UI.Widgets;

/// <summary>A list of listeners without arguments. A throwing listener is logged and the others still run.</summary>
public sealed class UiEvent
{
    // Replaced, never changed in place: an invoke walks the array it started with, so listeners may add or
    // remove listeners while it runs, and invoking allocates nothing.
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    /// <summary>A new event with the same listeners (for a control cloned from a template).</summary>
    public UiEvent Copy()
    {
        var copy = new UiEvent();
        copy.listeners = listeners;
        return copy;
    }

    public void AddListener(Action listener) => listeners = [.. listeners, listener ?? throw new ArgumentNullException(nameof(listener))];

    public void RemoveListener(Action listener)
    {
        var at = Array.IndexOf(listeners, listener);
        if (at >= 0) listeners = [.. listeners.AsSpan(0, at), .. listeners.AsSpan(at + 1)];
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        foreach (var listener in listeners)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                EngineLog.Exception("UI event listener", e);
            }
        }
    }
}
