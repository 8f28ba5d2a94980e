namespace Tavrin.Utilities;

/// <summary>
/// The game's one publish-subscribe channel: handlers register under an event name and every
/// broadcast of that name reaches them in registration order. All handlers under one name share
/// one handler type, so a broadcaster and its listeners cannot silently disagree on arguments.
/// Main thread only; it takes no locks.
/// </summary>
public static partial class MostrelMessenger
{
    private static Dictionary<string, Delegate> eventTable = new(StringComparer.Ordinal);
    private static readonly List<string> permanentMessages = [];

    public static void AddListener(string eventType, Callback handler) => Add(eventType, handler);
    public static void AddListener<T>(string eventType, Callback<T> handler) => Add(eventType, handler);
    public static void AddListener<T, U>(string eventType, Callback<T, U> handler) => Add(eventType, handler);
    public static void AddListener<T, U, V>(string eventType, Callback<T, U, V> handler) => Add(eventType, handler);

    public static void RemoveListener(string eventType, Callback handler) => Remove(eventType, handler);
    public static void RemoveListener<T>(string eventType, Callback<T> handler) => Remove(eventType, handler);
    public static void RemoveListener<T, U>(string eventType, Callback<T, U> handler) => Remove(eventType, handler);
    public static void RemoveListener<T, U, V>(string eventType, Callback<T, U, V> handler) => Remove(eventType, handler);

    public static void Broadcast(string eventType) => Listeners<Callback>(eventType)?.Invoke();
    public static void Broadcast<T>(string eventType, T arg1) => Listeners<Callback<T>>(eventType)?.Invoke(arg1);
    public static void Broadcast<T, U>(string eventType, T arg1, U arg2) => Listeners<Callback<T, U>>(eventType)?.Invoke(arg1, arg2);

    public static void Broadcast<T, U, V>(string eventType, T arg1, U arg2, V arg3) =>
        Listeners<Callback<T, U, V>>(eventType)?.Invoke(arg1, arg2, arg3);

    public static void MarkAsPermanent(string eventType) => permanentMessages.Add(eventType);

    /// <summary>Removes every entry whose name was not marked permanent.</summary>
    public static void Cleanup()
    {
        var doomed = eventTable.Keys.Where(name => !permanentMessages.Contains(name, StringComparer.Ordinal)).ToList();
        foreach (var name in doomed) eventTable.Remove(name);
    }

    public static void ClearRegistrations() => eventTable = new Dictionary<string, Delegate>(StringComparer.Ordinal);

    private static void Add(string eventType, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        ArgumentNullException.ThrowIfNull(handler);
        if (eventTable.TryGetValue(eventType, out var current) && current.GetType() != handler.GetType())
        {
            throw new ListenerException(
                $"Attempting to add listener with inconsistent signature for event type {eventType}. " +
                $"Current listeners have type {TypeName(current)} and listener being added has type {TypeName(handler)}");
        }

        eventTable[eventType] = Delegate.Combine(current, handler);
    }

    private static void Remove(string eventType, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        ArgumentNullException.ThrowIfNull(handler);
        if (!eventTable.TryGetValue(eventType, out var current)) return;
        if (current.GetType() != handler.GetType())
        {
            throw new ListenerException(
                $"Attempting to remove listener with inconsistent signature for event type {eventType}. " +
                $"Current listeners have type {TypeName(current)} and listener being removed has type {TypeName(handler)}");
        }

        // Delegate.Remove takes out the last occurrence, so a handler added twice stays once.
        var remaining = Delegate.Remove(current, handler);
        if (remaining is null) eventTable.Remove(eventType);
        else eventTable[eventType] = remaining;
    }

    private static TCallback? Listeners<TCallback>(string eventType)
        where TCallback : Delegate
    {
        ArgumentNullException.ThrowIfNull(eventType);
        if (!eventTable.TryGetValue(eventType, out var current)) return null;
        // Exact type, not assignability: a broadcast matches only listeners of its own argument types.
        if (current.GetType() != typeof(TCallback))
        {
            throw new BroadcastException(
                $"Broadcasting message \"{eventType}\" but listeners have a different signature than the broadcaster.");
        }

        return (TCallback)current;
    }

    // "Callback<Setting, Boolean>" rather than the runtime's "Callback`2": two handler types must read differently.
    private static string TypeName(Delegate handler)
    {
        var type = handler.GetType();
        if (!type.IsGenericType) return type.Name;
        var name = type.Name[..type.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(a => a.Name))}>";
    }
}
