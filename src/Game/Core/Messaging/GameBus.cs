using Platform.Scenes;

namespace Tavrin.Utilities;

/// <summary>
/// The table behind <see cref="MostrelMessenger"/>: handlers by event name, each name's handlers of one
/// type, called in registration order. One per scene (see <see cref="PerScene{T}"/>); the game's code
/// reaches the current scene's through the messenger's static operations. Main thread only; no locks.
/// </summary>
public sealed class GameBus
{
    private static readonly PerScene<GameBus> Buses = new(static () => new GameBus());

    private Dictionary<string, Delegate> eventTable = new(StringComparer.Ordinal);
    private readonly List<string> permanentMessages = [];

    /// <summary>The current scene's bus.</summary>
    public static GameBus Current => Buses.Current;

    public static GameBus For(Scene scene) => Buses.For(scene);

    public void Add(string eventType, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        ArgumentNullException.ThrowIfNull(handler);
        if (eventTable.TryGetValue(eventType, out var current) && current.GetType() != handler.GetType())
        {
            throw new MostrelMessenger.ListenerException(
                $"Attempting to add listener with inconsistent signature for event type {eventType}. " +
                $"Current listeners have type {TypeName(current)} and listener being added has type {TypeName(handler)}");
        }

        eventTable[eventType] = Delegate.Combine(current, handler);
    }

    public void Remove(string eventType, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        ArgumentNullException.ThrowIfNull(handler);
        if (!eventTable.TryGetValue(eventType, out var current)) return;
        if (current.GetType() != handler.GetType())
        {
            throw new MostrelMessenger.ListenerException(
                $"Attempting to remove listener with inconsistent signature for event type {eventType}. " +
                $"Current listeners have type {TypeName(current)} and listener being removed has type {TypeName(handler)}");
        }

        // Delegate.Remove takes out the last occurrence, so a handler added twice stays once.
        var remaining = Delegate.Remove(current, handler);
        if (remaining is null) eventTable.Remove(eventType);
        else eventTable[eventType] = remaining;
    }

    /// <summary>The handlers under the name as one multicast of the broadcast's exact type, or null when none are registered.</summary>
    public TCallback? Listeners<TCallback>(string eventType)
        where TCallback : Delegate
    {
        ArgumentNullException.ThrowIfNull(eventType);
        if (!eventTable.TryGetValue(eventType, out var current)) return null;
        // Exact type, not assignability: a broadcast matches only listeners of its own argument types.
        if (current.GetType() != typeof(TCallback))
        {
            throw new MostrelMessenger.BroadcastException(
                $"Broadcasting message \"{eventType}\" but listeners have a different signature than the broadcaster.");
        }

        return (TCallback)current;
    }

    public void MarkAsPermanent(string eventType) => permanentMessages.Add(eventType);

    /// <summary>Removes every entry whose name was not marked permanent.</summary>
    public void Cleanup()
    {
        var doomed = eventTable.Keys.Where(name => !permanentMessages.Contains(name, StringComparer.Ordinal)).ToList();
        foreach (var name in doomed) eventTable.Remove(name);
    }

    public void ClearRegistrations() => eventTable = new Dictionary<string, Delegate>(StringComparer.Ordinal);

    // "Callback<Setting, Boolean>" rather than the runtime's "Callback`2": two handler types must read differently.
    private static string TypeName(Delegate handler)
    {
        var type = handler.GetType();
        if (!type.IsGenericType) return type.Name;
        var name = type.Name[..type.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(a => a.Name))}>";
    }
}
