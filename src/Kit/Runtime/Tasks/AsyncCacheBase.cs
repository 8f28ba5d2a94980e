using Quorvel.Core.Util;

namespace Quorvel.Core.Tasks;

/// <summary>
/// A least-recently-used cache in front of an asynchronous fetch. Subclasses say how values are
/// fetched and which of two values is newer; a cached value is replaced only by a newer one.
/// </summary>
/// <remarks>Safe from any thread; the lock is never held while a fetch runs.</remarks>
public abstract class AsyncCacheBase<TKey, TValue> where TKey : notnull
{
    public const int DefaultMax = 1024;

    private readonly int max;
    private readonly Dictionary<TKey, CacheOptimization> cache;
    private readonly LinkedList<TKey> list = new();
    private readonly object lockObject = new();

    protected AsyncCacheBase()
        : this(DefaultMax)
    {
    }

    protected AsyncCacheBase(int max)
    {
        if (max < 1)
            throw new ArgumentOutOfRangeException(nameof(max), max, "The cache must hold at least one entry");
        this.max = max;
        cache = new Dictionary<TKey, CacheOptimization>(max);
    }

    public virtual int Count
    {
        get
        {
            lock (lockObject)
                return cache.Count;
        }
    }

    public virtual Task<Option<TValue>> Get(TKey key)
    {
        var cached = GetDirect(key);
        if (cached.IsSet)
            return Task.FromResult(cached);
        return Fetch(key).CallbackOrForwardErrors(fetched =>
        {
            if (!fetched.Result.IsSet)
                return Option<TValue>.None();
            Update(key, fetched.Result.Value);
            lock (lockObject)
                // The older cached value wins when the fetched one was not newer.
                return Option<TValue>.Some(cache.TryGetValue(key, out var entry) ? entry.Value : fetched.Result.Value);
        });
    }

    public virtual Task<IReadOnlyDictionary<TKey, TValue>> Get(IEnumerable<TKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var wanted = keys.Distinct().ToList();
        var found = new Dictionary<TKey, TValue>();
        List<TKey> missing;
        lock (lockObject)
        {
            foreach (var key in wanted.Where(cache.ContainsKey))
                found[key] = Touch(key);
            missing = wanted.Where(key => !found.ContainsKey(key)).ToList();
        }

        if (missing.Count == 0)
            return Task.FromResult<IReadOnlyDictionary<TKey, TValue>>(found.AsReadOnly());
        return Fetch(missing).CallbackOrForwardErrors(fetched =>
        {
            Update(fetched.Result);
            lock (lockObject)
            {
                foreach (var key in missing)
                {
                    if (cache.TryGetValue(key, out var entry))
                        found[key] = entry.Value;
                }
            }

            return (IReadOnlyDictionary<TKey, TValue>)found.AsReadOnly();
        });
    }

    public virtual Option<TValue> GetDirect(TKey key)
    {
        lock (lockObject)
            return cache.ContainsKey(key) ? Option<TValue>.Some(Touch(key)) : Option<TValue>.None();
    }

    public virtual IReadOnlyDictionary<TKey, TValue> GetDirect(IEnumerable<TKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var found = new Dictionary<TKey, TValue>();
        lock (lockObject)
        {
            foreach (var key in keys)
            {
                if (cache.ContainsKey(key))
                    found[key] = Touch(key);
            }
        }

        return found.AsReadOnly();
    }

    /// <summary>Stores the value when the key is new or the value is newer; true when stored.</summary>
    public virtual bool Update(TKey key, TValue updated)
    {
        lock (lockObject)
        {
            if (!cache.ContainsKey(key) && cache.Count >= max)
                EvictLeastRecentlyUsed();
            return Store(key, updated);
        }
    }

    /// <summary>
    /// Stores a batch after making room for it; a batch larger than the capacity empties the cache
    /// first and is kept whole. Returns the keys whose values were stored.
    /// </summary>
    public virtual ISet<TKey> Update(IReadOnlyDictionary<TKey, TValue> updates)
    {
        ArgumentNullException.ThrowIfNull(updates);
        var stored = new HashSet<TKey>();
        if (updates.Count == 0)
            return stored;
        lock (lockObject)
        {
            if (updates.Count > max)
                ClearAll();
            while (cache.Count > 0 && cache.Count + updates.Count > max)
                EvictLeastRecentlyUsed();
            foreach (var (key, value) in updates)
            {
                if (Store(key, value))
                    stored.Add(key);
            }
        }

        return stored;
    }

    public virtual void Evict(TKey key)
    {
        lock (lockObject)
        {
            if (cache.Remove(key, out var entry))
                list.Remove(entry.ListNode);
        }
    }

    public virtual void EvictAll()
    {
        lock (lockObject)
            ClearAll();
    }

    protected abstract Task<Option<TValue>> Fetch(TKey key);

    protected abstract Task<IReadOnlyDictionary<TKey, TValue>> Fetch(IEnumerable<TKey> keys);

    /// <summary>Whether <paramref name="other"/> should replace <paramref name="original"/>.</summary>
    protected abstract bool IsNewer(TValue original, TValue other);

    // The helpers below run under lockObject.

    private bool Store(TKey key, TValue value)
    {
        if (cache.TryGetValue(key, out var entry))
        {
            Touch(key);
            if (!IsNewer(entry.Value, value))
                return false;
            entry.Value = value;
            return true;
        }

        cache[key] = new CacheOptimization(list.AddFirst(key), value);
        return true;
    }

    private TValue Touch(TKey key)
    {
        var entry = cache[key];
        list.Remove(entry.ListNode);
        list.AddFirst(entry.ListNode);
        return entry.Value;
    }

    private void EvictLeastRecentlyUsed()
    {
        var last = list.Last!;
        list.RemoveLast();
        cache.Remove(last.Value);
    }

    private void ClearAll()
    {
        cache.Clear();
        list.Clear();
    }

    private sealed class CacheOptimization(LinkedListNode<TKey> listNode, TValue value)
    {
        public LinkedListNode<TKey> ListNode { get; } = listNode;

        public TValue Value { get; set; } = value;
    }
}
