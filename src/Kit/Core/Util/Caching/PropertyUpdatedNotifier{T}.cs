namespace Quorvel.Core.Util;

/// <summary>
/// An event source a model embeds to announce property changes. Subscribing is safe from any thread;
/// raising happens on the caller's thread without a lock.
/// </summary>
public sealed class PropertyUpdatedNotifier<T>
{
    public event EventHandler<PropertyUpdatedEventArgs<T>>? PropertyUpdated;

    public void NotifyPropertyUpdated(T property) =>
        PropertyUpdated?.Invoke(this, new PropertyUpdatedEventArgs<T>(property));

    /// <summary>Assigns and announces only a real change; returns whether there was one.</summary>
    public bool TryNotifyPropertyUpdated<TU>(ref TU current, TU value, T property)
    {
        if (EqualityComparer<TU>.Default.Equals(current, value))
        {
            return false;
        }

        current = value;
        NotifyPropertyUpdated(property);
        return true;
    }
}
