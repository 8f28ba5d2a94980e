/*
 * Exercises a cache that fills itself through a loader passed to its constructor. The loader built
 * by Cache writes each requested key into loads before it answers, so a hit leaves no trace and a
 * miss adds one entry. The tests compare that list with the cache's own Keys and Values. xUnit
 * creates a new instance of the class for every test, so loads starts empty each time.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class AutoCacheTests
{
    private readonly List<string> loads = [];

    private AutoCache<string, string?> Cache(int capacity) => new(key =>
    {
        loads.Add(key);
        // The key picks the outcome: "boom" throws after being recorded, "none" yields null, and
        // other keys come back in upper case.
        return key == "boom" ? throw new InvalidOperationException("load failed for " + key)
            : key == "none" ? null : key.ToUpperInvariant();
    }, capacity);

    [Fact]
    public void Full_cache_never_evicts_and_reloads_other_keys()
    {
        var cache = Cache(2);
        foreach (var key in new[] { "a", "b", "c", "a", "c" })
        {
            Assert.Equal(key.ToUpperInvariant(), cache[key]);
        }

        // With capacity 2, "a" and "b" take both places. "c" is answered but not stored, so its
        // second lookup loads it again.
        Assert.Equal(["a", "b", "c", "c"], loads);
        Assert.Equal(["a", "b"], cache.Keys);
        Assert.Equal(new string?[] { "A", "B" }, cache.Values);
        Assert.Equal(2, cache.Capacity);
    }

    [Fact]
    public void Flush_empties_so_the_cache_fills_again()
    {
        var cache = Cache(1);
        _ = cache["a"];
        cache.Flush();
        Assert.Empty(cache.Keys);

        _ = cache["a"];
        _ = cache["a"];
        Assert.Equal(["a", "a"], loads);
    }

    [Fact]
    public void Null_results_are_cached_too()
    {
        var cache = Cache(2);
        Assert.Null(cache["none"]);
        Assert.Null(cache["none"]);
        Assert.Single(loads);
    }

    [Fact]
    public void Throwing_loader_stores_nothing()
    {
        var cache = Cache(1);
        Assert.Throws<InvalidOperationException>(() => cache["boom"]);
        Assert.Throws<InvalidOperationException>(() => cache["boom"]);
        Assert.Empty(cache.Keys);

        _ = cache["a"];
        Assert.Equal(["a"], cache.Keys);
    }

    [Fact]
    public void Concurrent_lookups_load_each_key_once()
    {
        var counts = new int[4];
        // Each key counts its own loads. 400 parallel lookups give every key 100 of them, yet its
        // counter must stop at 1.
        var cache = new AutoCache<int, int>(key => Interlocked.Increment(ref counts[key]), 4);
        Parallel.For(0, 400, i => _ = cache[i % 4]);
        Assert.All(counts, count => Assert.Equal(1, count));
    }

    [Fact]
    public void Null_key_is_an_invalid_argument()
    {
        Assert.Throws<ArgumentNullException>(() => Cache(1)[null!]);
    }
}
