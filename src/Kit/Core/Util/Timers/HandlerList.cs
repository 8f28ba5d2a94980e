namespace Quorvel.Core.Util;

/// <summary>
/// A subscriber list replaced as a whole by compare-and-swap, so handlers can come and go from any
/// thread while a tick walks the snapshot it started with. Raising walks an array: no allocation per tick.
/// </summary>
internal sealed class HandlerList<T>
    where T : Delegate
{
    private T[] handlers = [];

    public T[] Snapshot => Volatile.Read(ref handlers);

    public void Add(T? handler)
    {
        if (handler is null)
        {
            return;
        }

        Swap(current => [.. current, handler]);
    }

    // Removes the last subscription of the handler, as removing from a delegate event does.
    public void Remove(T? handler)
    {
        if (handler is null)
        {
            return;
        }

        Swap(current =>
        {
            var index = Array.LastIndexOf(current, handler);
            if (index < 0)
            {
                return current;
            }

            var next = new T[current.Length - 1];
            Array.Copy(current, 0, next, 0, index);
            Array.Copy(current, index + 1, next, index, next.Length - index);
            return next;
        });
    }

    private void Swap(Func<T[], T[]> change)
    {
        while (true)
        {
            var current = Volatile.Read(ref handlers);
            var next = change(current);
            if (ReferenceEquals(next, current) || ReferenceEquals(Interlocked.CompareExchange(ref handlers, next, current), current))
            {
                return;
            }
        }
    }
}
