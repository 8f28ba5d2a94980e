namespace Tavrin.Utilities;

/// <summary>
/// The game's one publish-subscribe channel: handlers register under an event name and every
/// broadcast of that name reaches them in registration order. All handlers under one name share
/// one handler type, so a broadcaster and its listeners cannot silently disagree on arguments.
/// The operations act on the current scene's <see cref="GameBus"/>. Main thread only; it takes no locks.
/// </summary>
public static partial class MostrelMessenger
{
    public static void AddListener(string eventType, Callback handler) => GameBus.Current.Add(eventType, handler);
    public static void AddListener<T>(string eventType, Callback<T> handler) => GameBus.Current.Add(eventType, handler);
    public static void AddListener<T, U>(string eventType, Callback<T, U> handler) => GameBus.Current.Add(eventType, handler);
    public static void AddListener<T, U, V>(string eventType, Callback<T, U, V> handler) => GameBus.Current.Add(eventType, handler);

    public static void RemoveListener(string eventType, Callback handler) => GameBus.Current.Remove(eventType, handler);
    public static void RemoveListener<T>(string eventType, Callback<T> handler) => GameBus.Current.Remove(eventType, handler);
    public static void RemoveListener<T, U>(string eventType, Callback<T, U> handler) => GameBus.Current.Remove(eventType, handler);
    public static void RemoveListener<T, U, V>(string eventType, Callback<T, U, V> handler) => GameBus.Current.Remove(eventType, handler);

    public static void Broadcast(string eventType) => GameBus.Current.Listeners<Callback>(eventType)?.Invoke();
    public static void Broadcast<T>(string eventType, T arg1) => GameBus.Current.Listeners<Callback<T>>(eventType)?.Invoke(arg1);
    public static void Broadcast<T, U>(string eventType, T arg1, U arg2) => GameBus.Current.Listeners<Callback<T, U>>(eventType)?.Invoke(arg1, arg2);

    public static void Broadcast<T, U, V>(string eventType, T arg1, U arg2, V arg3) =>
        GameBus.Current.Listeners<Callback<T, U, V>>(eventType)?.Invoke(arg1, arg2, arg3);

    public static void MarkAsPermanent(string eventType) => GameBus.Current.MarkAsPermanent(eventType);

    /// <summary>Removes every entry whose name was not marked permanent.</summary>
    public static void Cleanup() => GameBus.Current.Cleanup();

    public static void ClearRegistrations() => GameBus.Current.ClearRegistrations();
}
