using System.Globalization;
using JobStorageChild;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

// Stores jobs into <root>/jobs until killed, ending batches as a sender would. Reports on standard output:
// "D n" once every job up to n has been written, "E b" just before batch b is ended (its lines may go).
if (args.Length != 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var seed))
{
    Console.Error.WriteLine("usage: JobStorageChild <root folder> <seed>");
    return 2;
}

// A parent that dies without killing this process closes standard input; nothing else may keep it running.
new Thread(() =>
{
    while (Console.In.Read() >= 0)
    {
    }

    Environment.Exit(3);
}) { IsBackground = true }.Start();

const int JobsPerBatch = 25;
const int BatchesInFlight = 2;
var store = new FileJobStorage<KillJob>(new ImmediateThreadDispatcher(), "jobs", args[0], "Jobs", new BatcherSettings(1_000_000, 3, JobsPerBatch, 5, 3, false), new KillJobSerializer());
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
        while (store.QueuedCount > 0)
        {
            Thread.Yield();
        }

        if (store.DroppedCount > 0)
        {
            Console.Error.WriteLine("writes were dropped");
            return 1;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"D {number}"));
    }
}
