using System.Globalization;
using Quorvel.Drak.Services.Log;

namespace Kit.Tests.Services.Log;

/// <summary>
/// One run of a crash loop ("dotnet Kit.Tests.dll remote-log-crash data url mode first count"): the remote log
/// package over the data folder, against the parent's fake. Mode "anonymous" never signs in, "signed-in" signs
/// in at once; either logs <c>count</c> entries numbered from <c>first</c> by "n", prints "logged" once their
/// lines are written, and runs until it is killed. Mode "deliver" signs in, logs nothing, and prints
/// "delivered" and ends once nothing is owed any more. Every run ends by itself after <see cref="LifeTime"/>.
/// </summary>
internal static class RemoteLogCrashLoopProbe
{
    public const string Name = "remote-log-crash";

    private static readonly TimeSpan LifeTime = TimeSpan.FromSeconds(50);

    public static int Run(string[] args)
    {
        if (args.Length != 5
            || !int.TryParse(args[3], CultureInfo.InvariantCulture, out var first)
            || !int.TryParse(args[4], CultureInfo.InvariantCulture, out var count))
        {
            Console.Error.WriteLine("usage: remote-log-crash <data folder> <service url> <anonymous|signed-in|deliver> <first> <count>");
            return 2;
        }

        var (data, url, mode) = (args[0], args[1], args[2]);
        new Thread(() =>
        {
            Thread.Sleep(LifeTime);
            Environment.Exit(5);
        })
        { IsBackground = true }.Start();

        // The package's limits with a short interval, so a run's seconds see many batches.
        using var stack = new LogPackageStack(url, data, () => new BatchLogSettings(10000, 16, 2000, 0.2f, 3));
        var log = stack.Front.LogStorage!;
        var queue = stack.Front.QueueStorage!;
        bool Written() => ((Quorvel.Drak.Services.Common.FileJobStorage<LogEntry>)log).QueuedCount == 0
            && ((Quorvel.Drak.Services.Common.FileJobStorage<LogEntry>)queue).QueuedCount == 0;
        var life = System.Diagnostics.Stopwatch.StartNew();
        if (mode != "anonymous")
        {
            stack.SignIn();
        }

        if (mode == "deliver")
        {
            while (life.Elapsed < LifeTime - TimeSpan.FromSeconds(5) && !(life.Elapsed > TimeSpan.FromSeconds(2) && stack.Front.PendingEntries == 0 && Written()))
            {
                stack.Step();
            }

            Console.WriteLine(stack.Front.PendingEntries == 0 ? "delivered" : "owed " + stack.Front.PendingEntries.ToString(CultureInfo.InvariantCulture));
            return 0;
        }

        for (var n = first; n < first + count; n++)
        {
            stack.Front.Log("info", RemoteLogKillProbe.Entry(n));
        }

        while (!Written())
        {
            stack.Step();
        }

        Console.WriteLine("logged");
        while (true)
        {
            stack.Step();
        }
    }
}
