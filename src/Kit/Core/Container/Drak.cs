namespace Quorvel.Core;

/// <summary>
/// The kit's service container: every registered service is built once by <see cref="Builder.Build"/>;
/// afterwards <see cref="Get{T}"/> is a plain lookup. Used from one thread; no locks.
/// </summary>
public sealed partial class Drak : IDisposable
{
    public delegate T Factory<out T>(Initializer initializer);

    public delegate T Decorator<T>(Initializer initializer, T instance);

    private readonly DrakState state;

    internal Drak(DrakState state)
    {
        this.state = state;
    }

    public T Get<T>() => Cast<T>(Get(typeof(T)));

    public object? Get(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (state.Instances.TryGetValue(type, out var instance))
        {
            return instance;
        }

        throw NotRegistered(type);
    }

    public void OnDispose<T>(Action action) => OnDispose(typeof(T), action);

    public void OnDispose(Type type, Action action) => state.AddDisposalAction(type, action);

    /// <summary>Tears services down newest first, so a service's dependencies outlive it.</summary>
    public void Dispose() => state.TearDown();

    internal static T Cast<T>(object? value) => value is null ? default! : (T)value;

    internal static InvalidOperationException NotRegistered(Type type) =>
        new("Attempting to get " + type.Name + " which has not been registered with set or set factory");
}
