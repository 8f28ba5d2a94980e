namespace Quorvel.Core.Util;

/// <summary>
/// A thread-safe memo of a loader with a fixed number of slots. A full cache never evicts: what it holds
/// stays until <see cref="Flush"/>, any other key is loaded afresh on every lookup. Loads run under the
/// lock, so a key is never loaded twice at once; the loader must not use the same cache.
/// </summary>
public class AutoCache<TKey, TValue>
    where TKey : notnull
{
    private readonly Func<TKey, TValue> lazyLoadFunc;
    private readonly Dictionary<TKey, TValue> cache = new();
    private readonly object lockObj = new();
    private int cacheCount;

    public AutoCache(Func<TKey, TValue> lazyLoadFunc, int capacity)
    {
        ArgumentNullException.ThrowIfNull(lazyLoadFunc);
        this.lazyLoadFunc = lazyLoadFunc;
        Capacity = capacity;
    }

    public int Capacity { get; }

    public TKey[] Keys
    {
        get
        {
            lock (lockObj)
            {
                return [.. cache.Keys];
            }
        }
    }

    public TValue[] Values
    {
        get
        {
            lock (lockObj)
            {
                return [.. cache.Values];
            }
        }
    }

    public TValue this[TKey key]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(key);
            lock (lockObj)
            {
                if (cache.TryGetValue(key, out var cached))
                {
                    return cached;
                }

                // A throwing loader leaves the cache as it was.
                var loaded = lazyLoadFunc(key);
                if (cacheCount < Capacity)
                {
                    cache.Add(key, loaded);
                    cacheCount++;
                }

                return loaded;
            }
        }
    }

    public void Flush()
    {
        lock (lockObj)
        {
            cache.Clear();
            cacheCount = 0;
        }
    }
}
