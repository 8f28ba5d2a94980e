using System.Globalization;
using Kit.Tests.Net.Services;
using Platform.Hosting;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Net.EngineWebRequestImplementation;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Log;

namespace Kit.Tests.Services.Log;

/// <summary>
/// The process the restart test starts ("dotnet Kit.Tests.dll remote-log-restart data url mode count phase"):
/// the remote log as the package builds it, over the engine's web client and the job files under the data
/// folder, talking to the parent's fake. Phase "first" logs <c>count</c> entries numbered by "n", signed in
/// (mode "signed-in") or not ("anonymous"), prints "stored" once every entry is on disk after a send that did
/// not deliver them, and runs on until it is killed. Phase "second" signs in, prints "delivered" once nothing
/// is owed any more, and ends.
/// </summary>
internal static class RemoteLogRestartProbe
{
    public const string Name = "remote-log-restart";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(45);

    public static int Run(string[] args)
    {
        if (args.Length != 5 || !int.TryParse(args[3], CultureInfo.InvariantCulture, out var count))
        {
            Console.Error.WriteLine("usage: remote-log-restart <data folder> <service url> <signed-in|anonymous> <count> <first|second>");
            return 2;
        }

        // A parent that dies without killing this process closes standard input; nothing else may keep it running.
        new Thread(() =>
        {
            while (Console.In.Read() >= 0)
            {
            }

            Environment.Exit(3);
        })
        { IsBackground = true }.Start();

        var (data, url, signedIn, first) = (args[0], args[1], args[2] == "signed-in", args[4] == "first");
        var host = new HeadlessHost();
        var dispatcher = new EngineThreadDispatcher(host.Scene);
        var web = new EngineWebClient(new NetSettings.Builder().Build(), dispatcher);
        var settings = new ServicesSettings.Builder { QuorvelAppId = ServiceRig.AppId, QuorvelServiceUrl = url, ThreadDispatcher = dispatcher }.Build();
        var device = new FixedDeviceInfo { DataPath = data };
        var client = new ServiceClient(web, settings, device);

        // The package's layout and limits, with a short interval and retries enough to outlast the test.
        var batches = new BatcherSettings(10000, 16, 2000, 0.2f, 1000, false);
        var logStorage = new FileJobStorage<LogEntry>(dispatcher, "logCalls", Path.Join(data, "logCalls"), "LogCalls", batches, new LogJobSerializer());
        var queueStorage = new FileJobStorage<LogEntry>(dispatcher, "logCalls", Path.Join(data, "queuedCalls"), "LogCalls", batches, new LogJobSerializer());
        var inner = new LogService(client, settings, device, queueStorage);
        var (failedSends, deliveredEntries) = (0, 0);
        inner.BeginLogBatch += (_, e) => e.LogTask.ContinueWith(
            sent =>
            {
                if (!sent.IsCompletedSuccessfully || !sent.Result.PeekSuccessful())
                {
                    failedSends++;
                }
                else
                {
                    deliveredEntries += sent.Result.EntryResults!.Count(result => result.PeekSuccessful());
                }
            },
            TaskContinuationOptions.ExecuteSynchronously);
        var front = new BatchedLogService(inner, dispatcher.GenerateHeartBeat(), batches, batches, logStorage, queueStorage, null);

        if (signedIn || !first)
        {
            client.SetSession(ServiceRig.SignedIn());
        }

        bool Written() => logStorage.QueuedCount == 0 && queueStorage.QueuedCount == 0;
        if (!first)
        {
            Step(host, () => deliveredEntries >= count && front.PendingEntries == 0 && Written());
            front.Dispose();
            Console.WriteLine("delivered");
            return 0;
        }

        for (var n = 0; n < count; n++)
        {
            front.Log("info", new Dictionary<string, object?> { ["n"] = (long)n, ["text"] = "entry " + n.ToString(CultureInfo.InvariantCulture) });
        }

        // Signed in, a send must have failed; before sign-in the entries wait on disk for it.
        Step(host, () => (!signedIn || failedSends > 0) && Written());
        Console.WriteLine("stored");
        Step(host, () => false);
        return 1;
    }

    private static void Step(HeadlessHost host, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience)
            {
                Console.Error.WriteLine("the probe waited too long");
                Environment.Exit(4);
            }

            host.Step(1 / 60.0);
            Thread.Sleep(5);
        }
    }
}
