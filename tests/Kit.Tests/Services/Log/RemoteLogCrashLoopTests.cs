using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kit.Tests.Net.Services;
using ServiceFake;
using ServiceFake.Log;

namespace Kit.Tests.Services.Log;

/// <summary>
/// A crash loop: one child run after another over the same data folder, each logging its own entries and
/// killed at a moment drawn from a fixed seed (during its replay, its batches and its rewrites), then a
/// signed-in run that delivers. Every entry logged arrives, and the lines on disk never pass twice the
/// entries logged, whatever the number of kills.
/// </summary>
public sealed class RemoteLogCrashLoopTests : IDisposable
{
    private const int Generations = 10;
    private const int PerGeneration = 100;

    private readonly string data = Directory.CreateTempSubdirectory("remotelog-crash-").FullName;
    private readonly FakeServer fake = FakeServer.Start();

    public void Dispose()
    {
        fake.Dispose();
        Directory.Delete(data, recursive: true);
    }

    public static TheoryData<string, string> Loops => new()
    {
        { "anonymous", "ok" },
        { "signed-in", "503" },
        { "signed-in", "stalling" },
        { "signed-in", "alternating" },
        { "signed-in", "portal page" },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Kills_again_and_again_never_multiply_the_stored_lines_and_the_delivering_run_sends_every_entry(string mode, string server)
    {
        var routes = FakeLogService.AddTo(fake, ServiceRig.AppId, LogRig.Snid, LogRig.Client);
        var answers = 0;
        var early = new List<long>();
        fake.Route("POST", routes.LevelsPath, request => (server, Interlocked.Increment(ref answers) % 2) switch
        {
            ("503", _) or ("alternating", 0) => FakeReply.ErrorEnvelope(503, 503, "The log service is down."),
            ("stalling", _) => FakeReply.Stall(),
            ("portal page", _) => FakeReply.Text(200, "<html><body><form action=\"/login\">Sign in to the hotel network</form></body></html>", "text/html"),
            _ => Accept(request, early),
        });
        var random = new Random(20240501);
        var logged = 0;
        var mostLines = (Lines: 0, Logged: 0);
        for (var generation = 0; generation < Generations; generation++)
        {
            RunChild(mode, logged, PerGeneration, until: "logged", killAfter: TimeSpan.FromMilliseconds(random.Next(0, 2500)));
            logged += PerGeneration;
            var lines = EntryLines().Length;
            Assert.True(lines <= 2 * logged, $"after kill {generation + 1}: {lines} lines on disk for {logged} entries logged");
            mostLines = lines > mostLines.Lines ? (lines, logged) : mostLines;
        }

        var delivered = FakeLogService.AddTo(fake, ServiceRig.AppId, LogRig.Snid, LogRig.Client);
        RunChild("deliver", 0, 0, until: "delivered", killAfter: null);

        Assert.Equal(Enumerable.Range(0, logged).Select(n => (long)n), delivered.Entries.Select(Number).Concat(Snapshot(early)).Distinct().Order());
        Assert.Empty(EntryLines());
    }

    private static long Number(JsonElement entry) => entry.GetProperty("n").GetInt64();

    // The back end taking every entry of a batch, as the fake's log routes do.
    private static FakeReply Accept(RecordedRequest request, List<long> taken)
    {
        using var body = JsonDocument.Parse(request.Body);
        var entries = body.RootElement.GetProperty("data").EnumerateArray().ToList();
        lock (taken)
        {
            taken.AddRange(entries.Select(Number));
        }

        return FakeReply.Json(200, "{\"http_code\":200,\"data\":[" + string.Join(',', entries.Select(_ => "{\"status_code\":0}")) + "]}");
    }

    private string[] EntryLines() =>
    [
        .. Directory.GetFiles(data, "*.txt", SearchOption.AllDirectories).SelectMany(File.ReadAllLines).Where(line => line.Length > 0),
    ];

    private void RunChild(string mode, int first, int count, string until, TimeSpan? killAfter) =>
        ProbeRun.Until(
            [RemoteLogCrashLoopProbe.Name, data, fake.Url("/"), mode, first.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture)],
            until, killAfter, mode);

    private static T[] Snapshot<T>(List<T> lines)
    {
        lock (lines)
        {
            return [.. lines];
        }
    }
}
