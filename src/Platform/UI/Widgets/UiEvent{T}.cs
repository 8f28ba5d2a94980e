using Platform.Diagnostics;

namespace Platform.UI.Widgets;

/// <summary>A list of listeners taking one value. A throwing listener is logged and the others still run.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    /// <summary>A new event with the same listeners (for a control cloned from a template).</summary>
    public UiEvent<T> Copy()
    {
        var copy = new UiEvent<T>();
        copy.listeners.AddRange(listeners);
        return copy;
    }

    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.ToArray())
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
