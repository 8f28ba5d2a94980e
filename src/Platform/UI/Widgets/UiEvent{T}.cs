using Platform.Diagnostics;

namespace Platform.UI.Widgets;

/// <summary>A list of listeners taking one value. A throwing listener is logged and the others still run.</summary>
public sealed class UiEvent<T>
{
    // Replaced, never changed in place: an invoke walks the array it started with, so listeners may add or
    // remove listeners while it runs, and invoking allocates nothing.
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    /// <summary>A new event with the same listeners (for a control cloned from a template).</summary>
    public UiEvent<T> Copy()
    {
        var copy = new UiEvent<T>();
        copy.listeners = listeners;
        return copy;
    }

    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener ?? throw new ArgumentNullException(nameof(listener))];

    public void RemoveListener(Action<T> listener)
    {
        var at = Array.IndexOf(listeners, listener);
        if (at >= 0) listeners = [.. listeners.AsSpan(0, at), .. listeners.AsSpan(at + 1)];
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        foreach (var listener in listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                EngineLog.Exception("UI event listener", e);
            }
        }
    }
}
