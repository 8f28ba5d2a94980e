using System.Globalization;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.JobStorage;

/// <summary>
/// The process the kill test starts and kills ("dotnet Kit.Tests.dll job-store-kill root seed [generation]"): it
/// stores jobs into root/jobs until it is stopped, ending batches as a sender would. On standard output: "ready",
/// then "D n" once every job up to n has been written and "E b" just before batch b is ended (its lines may go).
/// With a generation it is one of a line of runs over the same folder: it stores every job it replays again,
/// then at most <see cref="JobsPerGeneration"/> new ones numbered from generation x <see cref="GenerationSpan"/>,
/// and ends no batch. Whatever happens, it ends itself after <see cref="LifeTime"/>.
/// </summary>
internal static class JobStoreKillProbe
{
    public const string Name = "job-store-kill";
    public const int JobsPerBatch = 25;
    public const int JobsPerGeneration = 60;
    public const long GenerationSpan = 1_000_000;
    public static readonly TimeSpan LifeTime = TimeSpan.FromSeconds(30);
    private const int BatchesInFlight = 2;

    public static BatcherSettings Settings() => new(1_000_000, 3, JobsPerBatch, 5, 3, false);

    public static int Run(string[] args)
    {
        if (args.Length is < 2 or > 3 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var seed))
        {
            Console.Error.WriteLine("usage: job-store-kill <root folder> <seed> [generation]");
            return 2;
        }

        // A hard limit of its own: a child the test lost track of must not fill the disk.
        new Thread(() =>
        {
            Thread.Sleep(LifeTime);
            Environment.Exit(4);
        })
        { IsBackground = true }.Start();

        // A parent that dies without killing this process closes standard input; nothing else may keep it running.
        new Thread(() =>
        {
            while (Console.In.Read() >= 0)
            {
            }

            Environment.Exit(3);
        })
        { IsBackground = true }.Start();

        if (args.Length == 3)
        {
            return RunGeneration(args[0], seed, int.Parse(args[2], CultureInfo.InvariantCulture));
        }

        var store = new FileJobStorage<KillJob>(new ImmediateThreadDispatcher(), "jobs", args[0], "Jobs", Settings(), new KillJobSerializer());
        store.OnJobLoaded += (_, _) => { };
        store.Init();
        var random = new Random(seed);
        var inFlight = new Queue<(int Id, int Batch)>();
        var batch = 0;
        Console.WriteLine("ready");
        for (var number = 0L; ; number++)
        {
            store.Store(KillJob.Create(number, batch, random));
            if (number % JobsPerBatch == JobsPerBatch - 1)
            {
                inFlight.Enqueue((store.BeginBatch(), batch));
                batch++;
                if (inFlight.Count > BatchesInFlight)
                {
                    var (id, ended) = inFlight.Dequeue();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"E {ended}"));
                    store.EndBatch(id);
                }
            }

            if (number % 10 == 9)
            {
                // Spins briefly, then sleeps: the tests beside this one need the processor too.
                SpinWait.SpinUntil(() => store.QueuedCount == 0);

                if (store.DroppedCount > 0)
                {
                    Console.Error.WriteLine("writes were dropped");
                    return 1;
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"D {number}"));
            }
        }
    }

    // Ready before the replay, so a kill can land in the middle of it and of the jobs it stores again.
    private static int RunGeneration(string root, int seed, int generation)
    {
        var store = new FileJobStorage<KillJob>(new ImmediateThreadDispatcher(), "jobs", root, "Jobs", Settings(), new KillJobSerializer());
        store.OnJobLoaded += (_, e) => store.Store(e.Job);
        Console.WriteLine("ready");
        store.Init();
        var random = new Random(seed);
        var first = generation * GenerationSpan;
        for (var n = 0; n < JobsPerGeneration; n++)
        {
            store.Store(KillJob.Create(first + n, generation, random));
            if (n % JobsPerBatch == JobsPerBatch - 1)
            {
                store.BeginBatch();
            }

            if (n % 10 == 9)
            {
                SpinWait.SpinUntil(() => store.QueuedCount == 0);
                if (store.DroppedCount > 0)
                {
                    Console.Error.WriteLine("writes were dropped");
                    return 1;
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"D {first + n}"));
            }
        }

        // Waits to be killed; the life-time limit ends it otherwise.
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
