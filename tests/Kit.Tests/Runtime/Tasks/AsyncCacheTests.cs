/*
 * Exercises AsyncCacheBase through two small subclasses: one answers fetches from a table and
 * records the keys, the other returns a task that the test controls. Update and GetDirect work on
 * the cached entries alone, while Get also fetches what is missing. The values are version
 * numbers, so IsNewer is a plain comparison. The tests cover eviction order, refusal of older
 * values, races with a pending fetch, and batches.
 */
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Kit.Tests.Runtime.Tasks;

public class AsyncCacheTests
{
    /// <summary>Values are versions: a higher number is newer. Fetches answer from a table.</summary>
    private sealed class VersionCache(int max) : AsyncCacheBase<string, int>(max)
    {
        public Dictionary<string, int> Source { get; } = [];

        public List<string> Fetched { get; } = [];

        protected override Task<Option<int>> Fetch(string key)
        {
            Fetched.Add(key);
            return Task.FromResult(Source.TryGetValue(key, out var value) ? Option<int>.Some(value) : Option<int>.None());
        }

        /// <summary>
        /// Keys without a source value are left out of the dictionary, which is how the cache
        /// learns that they do not exist.
        /// </summary>
        protected override Task<IReadOnlyDictionary<string, int>> Fetch(IEnumerable<string> keys)
        {
            var wanted = keys.ToList();
            Fetched.AddRange(wanted);
            return Task.FromResult<IReadOnlyDictionary<string, int>>(
                wanted.Where(Source.ContainsKey).ToDictionary(k => k, k => Source[k]));
        }

        protected override bool IsNewer(int original, int other) => other > original;
    }

    [Fact]
    public void Adding_beyond_the_capacity_evicts_the_least_recently_used()
    {
        var cache = new VersionCache(2);
        cache.Update("A", 1);
        cache.Update("B", 1);
        // Reading A makes B the least recently used entry, so adding C evicts B although A was
        // stored first.
        cache.GetDirect("A");

        cache.Update("C", 1);

        Assert.True(cache.GetDirect("A").IsSet);
        Assert.False(cache.GetDirect("B").IsSet);
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void An_older_value_is_refused_but_its_key_still_counts_as_used()
    {
        var cache = new VersionCache(2);
        cache.Update("A", 5);
        cache.Update("B", 1);

        // Version 4 is refused because 5 is cached, but the attempt still moves A ahead of B. C
        // therefore pushes out B.
        Assert.False(cache.Update("A", 4));
        cache.Update("C", 1);

        Assert.Equal(5, cache.GetDirect("A").Value);
        Assert.False(cache.GetDirect("B").IsSet);
    }

    [Fact]
    public void A_miss_is_fetched_and_kept_and_a_hit_is_not_fetched()
    {
        var cache = new VersionCache(4);
        cache.Source["A"] = 3;

        var first = Finished.Result(cache.Get("A"));
        var second = Finished.Result(cache.Get("A"));
        var missing = Finished.Result(cache.Get("Z"));

        Assert.Equal(3, first.Value);
        Assert.Equal(3, second.Value);
        Assert.False(missing.IsSet);
        // A appears once because the second Get was a hit.
        Assert.Equal(["A", "Z"], cache.Fetched);
    }

    [Fact]
    public void A_fetched_value_older_than_one_cached_meanwhile_gives_the_cached_one()
    {
        var slow = new TaskCompletionSource<Option<int>>();
        var cache = new SlowCache(slow.Task);
        var pending = cache.Get("A");

        // The fetch is still pending when version 5 is stored. Its answer, version 1, must neither
        // replace that entry nor be handed to the waiting caller.
        cache.Update("A", 5);
        slow.SetResult(Option<int>.Some(1));

        Assert.Equal(5, Finished.Result(pending).Value);
        Assert.Equal(5, cache.GetDirect("A").Value);
    }

    [Fact]
    public void Getting_many_fetches_only_the_missing_keys_in_one_call()
    {
        var cache = new VersionCache(4);
        cache.Update("A", 1);
        cache.Source["B"] = 2;

        var values = Finished.Result(cache.Get(["A", "B", "C"]));

        // A comes from the cache, B from the fetch, and C is absent from the result, not present
        // with a default value.
        Assert.Equal(new Dictionary<string, int> { ["A"] = 1, ["B"] = 2 }, values);
        Assert.Equal(["B", "C"], cache.Fetched);
    }

    [Fact]
    public void A_batch_makes_room_and_one_larger_than_the_capacity_is_kept_whole()
    {
        var cache = new VersionCache(3);
        cache.Update("A", 1);
        cache.Update("B", 1);
        cache.Update("C", 1);

        // The cache is full. B is already a key, so only D needs a free place, and one old entry
        // goes to keep the count at 3.
        var stored = cache.Update(new Dictionary<string, int> { ["B"] = 2, ["D"] = 1 });
        Assert.Equal(new HashSet<string> { "B", "D" }, stored);
        Assert.Equal(3, cache.Count);

        // Five entries go into a capacity of 3 and all stay, so a single batch may exceed the
        // limit; the older entries, D among them, are evicted.
        cache.Update(Enumerable.Range(0, 5).ToDictionary(i => $"k{i}", i => i));
        Assert.Equal(5, cache.Count);
        Assert.False(cache.GetDirect("D").IsSet);
    }

    [Fact]
    public void A_failed_fetch_is_passed_on()
    {
        var fault = new IOException("offline");

        var result = new SlowCache(Task.FromException<Option<int>>(fault)).Get("A");

        Assert.Same(fault, result.Exception!.InnerException);
    }

    private sealed class SlowCache(Task<Option<int>> answer) : AsyncCacheBase<string, int>
    {
        protected override Task<Option<int>> Fetch(string key) => answer;

        /// <summary>
        /// The tests with this class ask for single keys, so a batch fetch would be a mistake and
        /// fails loudly.
        /// </summary>
        protected override Task<IReadOnlyDictionary<string, int>> Fetch(IEnumerable<string> keys) => throw new NotSupportedException();

        protected override bool IsNewer(int original, int other) => other > original;
    }
}
