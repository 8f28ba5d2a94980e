using System.Diagnostics;

namespace Platform.Diagnostics;

/// <summary>
/// Time marks of one start, by phase, up to the first presented frame. Off unless the app switches it on
/// (bench/startup.sh asks for it), so tests and later frames record nothing. Engine thread only, but for
/// <see cref="Timestamp"/>, with which another thread times a phase the engine thread then records.
/// </summary>
public static class StartupProfile
{
    private static readonly List<StartupPhase> Recorded = [];
    private static long originTimestamp;
    private static long originUnixMicroseconds;
    private static int depth;

    public static bool IsOn { get; private set; }

    /// <summary>Starts recording; times are given as Unix microseconds, so a launcher can measure from before the process existed.</summary>
    public static void Start()
    {
        Recorded.Clear();
        depth = 0;
        originTimestamp = Stopwatch.GetTimestamp();
        originUnixMicroseconds = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMicrosecond;
        IsOn = true;
    }

    /// <summary>Times what runs until the returned scope is disposed (nothing while off).</summary>
    public static PhaseScope Phase(string name) => IsOn ? new PhaseScope(name, Now(), depth++) : default;

    /// <summary>A phase that began before the profile could (the runtime's own start), ending now.</summary>
    public static void EndedNow(string name, long beginUnixMicroseconds) => Ended(name, beginUnixMicroseconds, Now());

    /// <summary>Now, as the phases count it; any thread may take it, to hand a phase it timed to <see cref="Ended"/>.</summary>
    public static long Timestamp() => Now();

    /// <summary>A phase timed on another thread (<see cref="Timestamp"/>), recorded at the present depth.</summary>
    public static void Ended(string name, long beginUnixMicroseconds, long endUnixMicroseconds)
    {
        if (IsOn) Recorded.Add(new StartupPhase(name, beginUnixMicroseconds, endUnixMicroseconds, depth));
    }

    /// <summary>Ends recording and hands back what it recorded, in the order the phases ended.</summary>
    public static IReadOnlyList<StartupPhase> Stop()
    {
        IsOn = false;
        var phases = Recorded.ToArray();
        Recorded.Clear();
        return phases;
    }

    /// <summary>
    /// The lines bench/startup.sh reads, Unix microseconds: "startup-main T" (when recording began, in
    /// Main), then "startup-phase NAME DEPTH BEGIN END" per phase.
    /// </summary>
    public static IEnumerable<string> Lines(IEnumerable<StartupPhase> phases) =>
        phases.OrderBy(p => p.BeginUnixMicroseconds).ThenBy(p => p.Depth)
            .Select(p => $"startup-phase {p.Name} {p.Depth} {p.BeginUnixMicroseconds} {p.EndUnixMicroseconds}")
            .Prepend($"startup-main {originUnixMicroseconds}");

    private static long Now() => originUnixMicroseconds + (long)Stopwatch.GetElapsedTime(originTimestamp).TotalMicroseconds;

    public readonly struct PhaseScope : IDisposable
    {
        private readonly string? name;
        private readonly long begin;
        private readonly int level;

        internal PhaseScope(string name, long begin, int level)
        {
            this.name = name;
            this.begin = begin;
            this.level = level;
        }

        public void Dispose()
        {
            if (name is null || !IsOn) return;
            depth = level;
            Recorded.Add(new StartupPhase(name, begin, Now(), level));
        }
    }
}

/// <summary>One timed phase of a start: name, nesting depth and its span in Unix microseconds.</summary>
public readonly record struct StartupPhase(string Name, long BeginUnixMicroseconds, long EndUnixMicroseconds, int Depth);
