using System.Diagnostics;
using System.Globalization;
using Platform.Security;

namespace SecretChild;

/// <summary>
/// One process of the key-file race tests. "protect ROOT CHILD ROUNDS START PERIOD": for each round r, at the
/// monotonic tick START + r * PERIOD (Stopwatch ticks) it protects "round r from CHILD" with a new protector on
/// ROOT/r/secret-store.key, writes the result to ROOT/r/CHILD.txt, then reads the other child's file with the
/// same protector and prints "r ok" or "r failed: why". "read ROOT ROUNDS": a fresh process that reads every
/// round's two files and prints the same kind of line.
/// </summary>
public static class Program
{
    private static readonly TimeSpan FileWait = TimeSpan.FromSeconds(30);

    public static int Main(string[] args)
    {
        if (args is ["protect", var root, var child, var rounds, var start, var period])
        {
            return Protect(root, int.Parse(child, CultureInfo.InvariantCulture), int.Parse(rounds, CultureInfo.InvariantCulture), long.Parse(start, CultureInfo.InvariantCulture), long.Parse(period, CultureInfo.InvariantCulture));
        }

        if (args is ["read", var readRoot, var readRounds])
        {
            return Read(readRoot, int.Parse(readRounds, CultureInfo.InvariantCulture));
        }

        Console.Error.WriteLine("usage: SecretChild protect ROOT CHILD ROUNDS START PERIOD | read ROOT ROUNDS");
        return 2;
    }

    public static string Plain(int round, int child) => string.Create(CultureInfo.InvariantCulture, $"round {round} from {child}");

    private static string KeyPath(string root, int round) => Path.Combine(root, round.ToString(CultureInfo.InvariantCulture), KeyFileSecretProtector.KeyFileName);

    private static string ValuePath(string root, int round, int child) =>
        Path.Combine(root, round.ToString(CultureInfo.InvariantCulture), child.ToString(CultureInfo.InvariantCulture) + ".txt");

    private static int Protect(string root, int child, int rounds, long start, long period)
    {
        for (var round = 0; round < rounds; round++)
        {
            var tick = start + (round * period);
            while (Stopwatch.GetTimestamp() < tick)
            {
                Thread.SpinWait(20);
            }

            var protector = new KeyFileSecretProtector(KeyPath(root, round));
            if (!protector.TryProtect(Plain(round, child), out var sealedText))
            {
                Console.WriteLine($"{round} failed: not protected");
                continue;
            }

            var mine = ValuePath(root, round, child);
            File.WriteAllText(mine + ".part", sealedText);
            File.Move(mine + ".part", mine);
            Console.WriteLine($"{round} {Check(protector, root, round, 1 - child)}");
        }

        return 0;
    }

    private static int Read(string root, int rounds)
    {
        for (var round = 0; round < rounds; round++)
        {
            var protector = new KeyFileSecretProtector(KeyPath(root, round));
            var first = Check(protector, root, round, 0);
            var second = Check(protector, root, round, 1);
            Console.WriteLine($"{round} {(first == "ok" ? second : first)}");
        }

        return 0;
    }

    private static string Check(KeyFileSecretProtector protector, string root, int round, int child)
    {
        var path = ValuePath(root, round, child);
        var waited = Stopwatch.StartNew();
        while (!File.Exists(path))
        {
            if (waited.Elapsed > FileWait)
            {
                return $"failed: no value from {child}";
            }

            Thread.Sleep(5);
        }

        var read = protector.Unprotect(File.ReadAllText(path));
        return read.Value == Plain(round, child) ? "ok" : $"failed: the value from {child} reads {read}";
    }
}
