using Kit.Tests.Core;
using Kit.Tests.Net.Services;
using Quorvel.Core.Util;
using ServiceFake;
using ServiceFake.Log;

namespace Kit.Tests.Services.Log;

/// <summary>
/// The remote log package waiting for its server: a signed-in remote log with the package's settings (5 s interval, 3 retries) facing a server that
/// answers 503 for a while: the real package and job files against the fake, on the kit's clock moved a
/// second a frame while no request is out. What was logged before the outage arrives once the server is back.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class RemoteLogOutageTests : IDisposable
{
    private const int Entries = 100;
    private static readonly DateTime Start = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly string data = Directory.CreateTempSubdirectory("remotelog-outage-").FullName;
    private readonly FakeServer fake = FakeServer.Start();

    public void Dispose()
    {
        TimeUtil.OverrideDateTimeUtc = null;
        fake.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [Theory]
    [InlineData(25)]
    [InlineData(10 * 60)]
    public void An_outage_of_the_server_costs_no_entry(int outageSeconds)
    {
        var failing = FakeLogService.AddTo(fake, ServiceRig.AppId, LogRig.Snid, LogRig.Client);
        fake.Route("POST", failing.LevelsPath, FakeReply.ErrorEnvelope(503, 503, "The log service is down."));
        TimeUtil.OverrideDateTimeUtc = Start;
        using var stack = new LogPackageStack(fake.Url("/"), data);
        stack.SignIn();
        var inFlight = 0;
        stack.Front.BeginLogBatch += (_, e) =>
        {
            inFlight++;
            e.LogTask.ContinueWith(_ => inFlight--, TaskContinuationOptions.ExecuteSynchronously);
        };
        for (var n = 0; n < Entries; n++)
        {
            stack.Front.Log("info", RemoteLogKillProbe.Entry(n));
        }

        FakeLogService? answering = null;
        var now = Start;
        for (var frame = 0; frame < 60 * 60 * 4 && (answering?.Entries.Count ?? 0) < Entries && stack.Dropped.Count == 0; frame++)
        {
            stack.Step();

            // The clock stands still while a request is out, so an answer is never late by the clock.
            if (inFlight > 0)
            {
                continue;
            }

            now = now.AddSeconds(1);
            TimeUtil.OverrideDateTimeUtc = now;
            if (answering is null && now - Start >= TimeSpan.FromSeconds(outageSeconds))
            {
                answering = FakeLogService.AddTo(fake, ServiceRig.AppId, LogRig.Snid, LogRig.Client);
            }
        }

        Assert.Empty(stack.Dropped.Select(drop => drop.Cause));
        Assert.True(fake.RequestsTo("POST", failing.LevelsPath).Count > 1, "the server was never asked again during the outage");
        Assert.Equal(Enumerable.Range(0, Entries).Select(n => (long)n), answering!.Entries.Select(entry => entry.GetProperty("n").GetInt64()).Distinct().Order());
    }

    [Fact]
    public void Entries_logged_before_sign_in_wait_in_their_own_file_and_go_once_the_user_signs_in()
    {
        var routes = FakeLogService.AddTo(fake, ServiceRig.AppId, LogRig.Snid, LogRig.Client);
        using var stack = new LogPackageStack(fake.Url("/"), data, () => new Quorvel.Drak.Services.Log.BatchLogSettings(10000, 16, 2000, 0.05f, 3));
        for (var n = 0; n < 5; n++)
        {
            stack.Front.Log("info", RemoteLogKillProbe.Entry(n));
        }

        // Many intervals pass before sign-in: nothing is sent, and nothing moves to the queue storage.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(1))
        {
            stack.Step();
        }

        Assert.Empty(fake.RequestsTo("POST", routes.LevelsPath));
        Assert.Equal(5, stack.Front.PendingEntries);
        Assert.Equal(0, StoredBytes("queuedCalls"));
        Assert.True(StoredBytes("logCalls") > 0);

        stack.SignIn();
        clock.Restart();
        while (stack.Front.PendingEntries > 0 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            stack.Step();
        }

        Assert.Equal(Enumerable.Range(0, 5).Select(n => (long)n), routes.Entries.Select(entry => entry.GetProperty("n").GetInt64()).Order());
        Assert.Empty(stack.Dropped);
    }

    // Sizes only: the package holds its open batch file and may not share it for reading.
    private long StoredBytes(string folder)
    {
        var dir = Path.Join(data, folder, "logCalls");
        return Directory.Exists(dir) ? Directory.GetFiles(dir).Sum(file => new FileInfo(file).Length) : 0;
    }
}
