using System.Diagnostics;
using System.Globalization;
using Kit.Tests.Net.Services;
using ServiceFake;
using ServiceFake.Log;

namespace Kit.Tests.Services.Log;

/// <summary>
/// What is owed stays on disk until delivered, also when one storage's disk is slow: a child process runs the
/// package with that storage's I/O held, is killed at the moment a file or batch would be let go, and a
/// signed-in run over the same data folder then delivers every owed entry to the fake.
/// </summary>
public sealed class RemoteLogKillTests : IDisposable
{

    private readonly string data = Directory.CreateTempSubdirectory("remotelog-kill-").FullName;
    private readonly FakeServer fake = FakeServer.Start();

    public void Dispose()
    {
        fake.Dispose();
        Directory.Delete(data, recursive: true);
    }

    public static TheoryData<string, int> Cases => new()
    {
        // Replayed from the queue storage into the log storage, whose I/O is held.
        { "replay", RemoteLogKillProbe.Count },

        // Before sign-in: handed to the queue storage, whose I/O is held, and ended in the log storage.
        { "pre-login", RemoteLogKillProbe.Count },

        // A failed batch written again while the write queue is full, then the disk catches up.
        { "cap", RemoteLogKillProbe.CapBatch + RemoteLogKillProbe.CapFill },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kill_while_one_storage_is_slow_loses_no_owed_entry(string moment, int owed)
    {
        var routes = FakeLogService.AddTo(fake, ServiceRig.AppId, LogRig.Snid, LogRig.Client);
        if (moment == "replay")
        {
            // What an earlier run left in the queue storage before it could sign in.
            var queued = Path.Join(data, "queuedCalls", "logCalls");
            Directory.CreateDirectory(queued);
            File.WriteAllLines(
                Path.Join(queued, "LogCalls0.txt"),
                Enumerable.Range(0, owed).Select(n => new Quorvel.Drak.Services.Log.LogEntry("info", RemoteLogKillProbe.Entry(n)).SerializeData()));
        }

        fake.Route("POST", routes.LevelsPath, FakeReply.Status(503));
        RunChild(moment, until: "ready", kill: true);
        Assert.Empty(routes.Entries);

        var delivered = FakeLogService.AddTo(fake, ServiceRig.AppId, LogRig.Snid, LogRig.Client);
        RunChild("deliver", until: "delivered", kill: false);

        var numbers = delivered.Entries.Select(entry => entry.GetProperty("n").GetInt64()).Distinct().Order();
        Assert.Equal(Enumerable.Range(0, owed).Select(n => (long)n), numbers);
    }

    private void RunChild(string moment, string until, bool kill) =>
        ProbeRun.Until([RemoteLogKillProbe.Name, data, fake.Url("/"), moment], until, kill ? TimeSpan.Zero : null, moment);
}
