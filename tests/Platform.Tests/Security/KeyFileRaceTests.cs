/*
 * Races two users of one key file and checks that neither ends up sealing secrets with a key that
 * is lost. One test forces the critical interleaving through pause hooks, one repeats a
 * simultaneous start of two instances in this process, and one does so with two child processes.
 * The proof is the same in each: a text sealed by one side must open for a reader that takes its
 * key from disk. The class belongs to a shared xUnit collection, so it does not run in parallel
 * with the other tests of that collection.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Platform.Security;
using Platform.Tests.Storage;

namespace Platform.Tests.Security;

/// <summary>Two starts that need the key file at the same moment end up with one key, the one on disk.</summary>
[Collection(nameof(ProcessWideCollection))]
public sealed class KeyFileRaceTests : IDisposable
{
    private const int Rounds = 100;
    /// <summary>
    /// Upper limit for each wait, so a deadlock becomes a failure instead of a hung run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    private readonly TempFolder folder = new();
    private readonly List<string> log = [];
    private readonly LogCapture capture;

    public KeyFileRaceTests() => capture = new LogCapture(log);

    public void Dispose()
    {
        capture.Dispose();
        folder.Dispose();
    }

    private string KeyPath => folder.File(KeyFileSecretProtector.KeyFileName);

    /// <summary>
    /// Fails the test when protection is refused; inside a task, that failure surfaces where the
    /// task is awaited.
    /// </summary>
    private static string Protect(ISecretProtector protector, string plain)
    {
        Assert.True(protector.TryProtect(plain, out var sealedText), "the value was not protected");
        return sealedText;
    }

    /// <summary>
    /// Pairs each pause point with the file content that leads to it: no key file for publishing a
    /// new key, a damaged one for moving it aside.
    /// </summary>
    public static TheoryData<string, string?> PausePoints => new()
    {
        { KeyFileSecretProtector.BeforePublish, null },
        { KeyFileSecretProtector.BeforeMoveAside, "damaged" },
    };

    [Theory]
    [MemberData(nameof(PausePoints))]
    public async Task An_instance_paused_between_its_check_and_its_change_never_replaces_the_key_the_other_one_uses(string point, string? keyFileBefore)
    {
        if (keyFileBefore is not null)
        {
            File.WriteAllText(KeyPath, keyFileBefore);
        }

        using var paused = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        using var secondWaits = new ManualResetEventSlim();
        var first = new KeyFileSecretProtector(KeyPath)
        {
            Pause = at =>
            {
                // The hook is called with the names of different points; the instance stops only
                // at the one under test and stays there until released.
                if (at == point)
                {
                    paused.Set();
                    Assert.True(release.Wait(Bound));
                }
            },
        };
        // Signals that the second instance has met the lock, which is how the test knows it cannot
        // get further for now.
        var second = new KeyFileSecretProtector(KeyPath) { Pause = at => { if (at == KeyFileSecretProtector.WaitingForLock) secondWaits.Set(); } };

        var firstSealed = Task.Run(() => Protect(first, "first-secret"));
        // The second instance must not start before the first stands between its check and its
        // change, or there would be no race to test.
        Assert.True(paused.Wait(Bound), "the first instance never reached " + point);
        var secondSealed = Task.Run(() => Protect(second, "second-secret"));
        // The second either finishes (nothing holds it back) or waits for the first to let go of the key file.
        WaitHandle.WaitAny([secondWaits.WaitHandle, ((IAsyncResult)secondSealed).AsyncWaitHandle], Bound);
        // Reached once the second instance waits or has finished, or after the time limit, so the
        // first is let go in every case.
        release.Set();
        await Task.WhenAll(firstSealed, secondSealed).WaitAsync(Bound);
        var (firstText, secondText) = (await firstSealed, await secondSealed);

        // Holds no key in memory yet, so it shows which key is on disk; the crossed reads below
        // show that both earlier instances use that same key.
        var fresh = new KeyFileSecretProtector(KeyPath);
        var reads = new[]
        {
            ("fresh reads first", fresh.Unprotect(firstText).Value),
            ("fresh reads second", fresh.Unprotect(secondText).Value),
            ("first reads second", first.Unprotect(secondText).Value),
            ("second reads first", second.Unprotect(firstText).Value),
        };
        Assert.Equal(
            [("fresh reads first", "first-secret"), ("fresh reads second", "second-secret"), ("first reads second", "second-secret"), ("second reads first", "first-secret")],
            reads);
        if (keyFileBefore is not null)
        {
            // Exactly one file was moved aside and it holds the damaged content, so the second
            // instance did not push the new key away as well.
            var aside = Assert.Single(Directory.GetFiles(folder.Path, KeyFileSecretProtector.KeyFileName + ".unreadable-*"));
            Assert.Equal(keyFileBefore, File.ReadAllText(aside));
        }
    }

    [Fact]
    public async Task Two_instances_in_one_process_starting_at_one_tick_share_one_key_every_round()
    {
        var failures = new List<string>();
        for (var round = 0; round < Rounds; round++)
        {
            // Each round has its own folder, so the key has to be made anew and the race happens
            // again.
            var key = Path.Combine(folder.File(round.ToString(CultureInfo.InvariantCulture)), KeyFileSecretProtector.KeyFileName);
            var protectors = new[] { new KeyFileSecretProtector(key), new KeyFileSecretProtector(key) };
            // A hundredth of a second ahead, which gives both tasks time to be running before the
            // common start.
            var start = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 100;
            var sealedTexts = Enumerable.Range(0, 2).Select(i => Task.Run(() =>
            {
                while (Stopwatch.GetTimestamp() < start)
                {
                    // Spinning instead of sleeping lets both tasks leave the loop almost together;
                    // a sleep would spread them too far apart.
                    Thread.SpinWait(20);
                }

                return Protect(protectors[i], SecretChild.Program.Plain(round, i));
            })).ToArray();
            var texts = await Task.WhenAll(sealedTexts).WaitAsync(Bound);

            var fresh = new KeyFileSecretProtector(key);
            for (var i = 0; i < 2; i++)
            {
                var expected = SecretChild.Program.Plain(round, i);
                // Each text is opened by the instance that did not seal it and by one reading the
                // key from disk. Losses are collected, so the report names all the rounds that
                // failed.
                if (protectors[1 - i].Unprotect(texts[i]).Value != expected || fresh.Unprotect(texts[i]).Value != expected)
                {
                    failures.Add($"round {round}: the value from {i} is lost");
                }
            }
        }

        Assert.Empty(failures);
    }

    [Fact]
    public async Task Two_processes_starting_at_one_tick_share_one_key_every_round_and_a_fresh_process_reads_both()
    {
        // The clock behind these ticks is shared by processes on one machine, so both children can
        // aim at the same moment; two seconds leave them time to start.
        var start = Stopwatch.GetTimestamp() + (2 * Stopwatch.Frequency);
        // A twenty-fifth of a second, 40 ms.
        var period = Stopwatch.Frequency / 25;
        var children = Enumerable.Range(0, 2).Select(child => Task.Run(() => RunChild(
            "protect", folder.Path, child.ToString(CultureInfo.InvariantCulture), Rounds.ToString(CultureInfo.InvariantCulture),
            start.ToString(CultureInfo.InvariantCulture), period.ToString(CultureInfo.InvariantCulture)))).ToArray();
        // Three minutes, longer than the two that RunChild allows, so a stuck child is killed
        // there before this wait gives up.
        var outputs = await Task.WhenAll(children).WaitAsync(Bound * 3);
        var fresh = RunChild("read", folder.Path, Rounds.ToString(CultureInfo.InvariantCulture));

        var lines = outputs.SelectMany((output, i) => output.Select(line => $"child {i}: {line}")).Concat(fresh.Select(line => $"fresh: {line}")).ToList();
        // One line per round from each child and from the fresh reader, 300 in all. Without the
        // count, missing lines would slip past the next check.
        Assert.Equal(3 * Rounds, lines.Count);
        Assert.DoesNotContain(lines, line => !line.EndsWith(" ok", StringComparison.Ordinal));
    }

    // Every child has a hard life-time limit: killed when it runs past the bound.
    private static List<string> RunChild(params string[] arguments)
    {
        // The dotnet command line sets this variable to its own path, so the child runs on the
        // same host; otherwise the one on the search path is used.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SecretChild.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var errors = new StringBuilder();
        // Runs on another thread, hence the lock; the last call carries null and adds just an
        // empty line.
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        // Both streams are read while the child runs, because a full pipe would block it and look
        // like a hang.
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Bound * 2))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("a key-file child ran past its time limit");
        }

        // The timed overload can return before the error handler has received its last lines; this
        // one waits for them, so the message below is complete.
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "the key-file child failed: " + errors);
        return [.. output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries)];
    }
}
