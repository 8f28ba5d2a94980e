/*
 * Measures building a container and looking services up in it. Setup registers a factory per key
 * on one shared builder, builds a container from it and draws 1024 keys to look up. Build then
 * builds anew from that same builder, while GetAfterBuild reads only the container made in Setup.
 * The fixed random seed keeps the needs and the lookups equal from run to run.
 */
using BenchmarkDotNet.Attributes;
using Quorvel.Core;

namespace Bench.Container;

/// <summary>Building a container of a few hundred services, and the lookups that follow it.</summary>
[MemoryDiagnoser]
public class DrakBenchmarks
{
    private Drak.Builder builder = null!;
    private Drak built = null!;
    private Type[] lookups = null!;

    [Params(300)]
    public int Services { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var keys = ServiceKeys.Take(Services);
        builder = new Drak.Builder(new DrakSettings("bench", "1.0"));
        var random = new Random(17);
        for (var i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            // Each service asks for up to two earlier ones, as packages build on each other.
            var needs = i == 0 ? Array.Empty<Type>() : new[] { keys[random.Next(i)], keys[random.Next(i)] };
            builder.SetFactory(key, initializer =>
            {
                // Both needs come from indexes below i, so the factories can't ask for each other
                // in a circle. The two may be the same key, which is then asked for twice.
                foreach (var need in needs)
                {
                    initializer.Get(need);
                }

                return new object();
            });
        }

        built = builder.Build(false);
        lookups = Enumerable.Range(0, 1024).Select(_ => keys[random.Next(keys.Length)]).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => built.Dispose();

    [Benchmark]
    public Drak Build() => builder.Build(false);

    [Benchmark(OperationsPerInvoke = 1024)]
    public object? GetAfterBuild()
    {
        object? last = null;
        foreach (var key in lookups)
        {
            last = built.Get(key);
        }

        return last;
    }
}
