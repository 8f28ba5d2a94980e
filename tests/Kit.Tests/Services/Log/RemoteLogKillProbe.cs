using System.Globalization;
using Kit.Tests.Net.Services;
using Platform.Hosting;
using Platform.Storage;
using Quorvel.Core;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Net.Engine;
using Quorvel.Core.Platform;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Log;

namespace Kit.Tests.Services.Log;

/// <summary>
/// The remote log package as a program registers it, in a child process ("dotnet Kit.Tests.dll remote-log-kill
/// data url case"), with one of its storages' I/O held as a slow disk holds it. Cases: "replay" (the queue
/// storage replays an earlier run's entries while the log storage's I/O is held), "pre-login" (a batch is sent
/// before sign-in while the queue storage's I/O is held), "cap" (a failed batch's entries
/// are written again while the write queue is full). Each prints "ready" once the moment has come and waits to
/// be killed. "deliver" signs in, sends what is owed and prints "delivered" once nothing is owed any more.
/// Every run ends by itself after <see cref="LifeTime"/>.
/// </summary>
internal static class RemoteLogKillProbe
{
    public const string Name = "remote-log-kill";

    /// <summary>Queue lines "replay" finds, and entries "pre-login" logs.</summary>
    public const int Count = 20;

    /// <summary>"cap": entries of the failed batch, then entries that fill the write queue.</summary>
    public const int CapBatch = 6;

    public const int CapFill = 10;

    private static readonly TimeSpan LifeTime = TimeSpan.FromSeconds(50);

    public static int Run(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: remote-log-kill <data folder> <service url> <replay|pre-login|cap|deliver>");
            return 2;
        }

        var (data, url, mode) = (args[0], args[1], args[2]);
        var life = System.Diagnostics.Stopwatch.StartNew();
        new Thread(() =>
        {
            Thread.Sleep(LifeTime);
            Environment.Exit(5);
        })
        { IsBackground = true }.Start();

        var host = new HeadlessHost();
        EngineTaskUtil.Cleanup();
        StoredPreferences.SetSceneStore(host.Scene, new MemoryPreferenceStore());
        var builder = new Drak.Builder(new DrakSettings(ServiceRig.AppId, "1.0"));
        builder.Register<DrakDependencyCoreUtilEngine>();
        builder.Register<DrakDependencyCoreNetEngine>();
        builder.Register<DrakDependencyServicesLog>();
        builder.SetFactory<DeviceInfoBase>(_ => new FixedDeviceInfo { DataPath = data });
        builder.AddDecorator<ServicesSettings>((_, settings) => new ServicesSettings.Builder(settings) { QuorvelServiceUrl = url, QuorvelAppId = ServiceRig.AppId }.Build());

        // The package's layout; a short interval, and for "cap" a write queue of CapFill.
        var queued = mode == "cap" ? CapFill : 10000;
        builder.SetFactory(_ => new BatchLogSettings(queued, 16, mode == "cap" ? CapBatch : 2000, 0.2f, 1000));
        var drak = builder.Build(validateDependencyUnions: false);
        var client = drak.Get<ServiceClientBase>();
        var front = drak.Get<BatchedLogService>();
        var log = (FileJobStorage<LogEntry>)front.LogStorage!;
        var queue = (FileJobStorage<LogEntry>)front.QueueStorage!;
        using var gate = new ManualResetEventSlim();
        var failedSends = 0;
        front.BeginLogBatch += (_, e) => e.LogTask.ContinueWith(
            sent =>
            {
                if (!sent.IsCompletedSuccessfully || !sent.Result.PeekSuccessful())
                {
                    failedSends++;
                }
            },
            TaskContinuationOptions.ExecuteSynchronously);

        void Step(Func<bool> done, TimeSpan? atMost = null)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!done() && (atMost is not { } most || clock.Elapsed < most))
            {
                host.Step(1 / 60.0);
                Thread.Sleep(5);
            }
        }

        void Hold(FileJobStorage<LogEntry> storage) => storage.IoDispatcher.Invoke(() => gate.Wait());

        bool Written() => log.QueuedCount == 0 && queue.QueuedCount == 0;

        switch (mode)
        {
            case "replay":
                front.PauseBatchers();
                Hold(log);

                // Given its moment, the queue storage would have handed its file on and let it go.
                Step(() => Directory.EnumerateFiles(Path.Join(data, "queuedCalls", "logCalls")).All(file => new FileInfo(file).Length == 0), TimeSpan.FromSeconds(3));
                break;
            case "pre-login":
                front.PauseBatchers();
                for (var n = 0; n < Count; n++)
                {
                    front.Log("info", Entry(n));
                }

                Step(Written);
                Hold(queue);
                front.Flush();
                Step(() => front.PendingEntries == 0, TimeSpan.FromSeconds(1));
                Step(() => LogFiles(data).All(file => new FileInfo(file).Length == 0), TimeSpan.FromSeconds(3));
                break;
            case "cap":
                client.SetSession(ServiceRig.SignedIn());
                front.PauseBatchers();
                for (var n = 0; n < CapBatch; n++)
                {
                    front.Log("info", Entry(n));
                }

                Step(Written);
                Hold(log);
                front.Flush();
                for (var n = CapBatch; n < CapBatch + CapFill; n++)
                {
                    front.Log("info", Entry(n));
                }

                // The failed batch's entries are written again into a full queue; then the disk catches up.
                Step(() => failedSends > 0);
                gate.Set();
                Step(() => Written() && log.IoDispatcher.Count == 0);
                break;
            case "deliver":
                client.SetSession(ServiceRig.SignedIn());
                Step(() => front.PendingEntries == 0 && Written() && life.Elapsed > TimeSpan.FromSeconds(3), LifeTime - TimeSpan.FromSeconds(5));
                Console.WriteLine(front.PendingEntries == 0 ? "delivered" : "owed " + front.PendingEntries.ToString(CultureInfo.InvariantCulture));
                return 0;
            default:
                Console.Error.WriteLine("unknown case " + mode);
                return 2;
        }

        Console.WriteLine("ready");
        Step(() => false);
        return 1;
    }

    public static Dictionary<string, object?> Entry(int n) =>
        new() { ["n"] = (long)n, ["text"] = "entry " + n.ToString(CultureInfo.InvariantCulture) };

    private static IEnumerable<string> LogFiles(string data)
    {
        var dir = Path.Join(data, "logCalls", "logCalls");
        return Directory.Exists(dir) ? Directory.EnumerateFiles(dir) : [];
    }
}
