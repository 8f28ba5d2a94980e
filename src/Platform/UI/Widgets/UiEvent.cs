using Platform.Diagnostics;

namespace Platform.UI.Widgets;

/// <summary>A list of listeners without arguments. A throwing listener is logged and the others still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    /// <summary>A new event with the same listeners (for a control cloned from a template).</summary>
    public UiEvent Copy()
    {
        var copy = new UiEvent();
        copy.listeners.AddRange(listeners);
        return copy;
    }

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // A copy: listeners may add or remove listeners while it runs.
        foreach (var listener in listeners.ToArray())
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
