using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Log;

namespace Kit.Tests.Services.Log;

/// <summary>
/// The batching front over two file job storages in a temporary folder (or on the in-memory file system,
/// whose files show their lines only once closed), a
/// heartbeat and a main thread the test pumps by hand. <see cref="Open"/> starts a front as a new run would;
/// <see cref="Restart"/> disposes the current one first.
/// </summary>
internal sealed class FrontRig : IDisposable
{
    private readonly List<SingleThreadDispatcher> ioQueues = [];
    private readonly List<BatchedLogService> opened = [];
    private readonly string? tempFolder;

    public FrontRig(int maxBatchSize = 100, int maxConcurrentBatches = 16, int maxQueuedJobs = 1000, bool withQueueStorage = true, bool inMemory = false)
    {
        if (inMemory)
        {
            Memory = new FileSystemInMemory();
            Files = Memory;
            Root = Path.Join(FileSystemInMemory.Separator, "data-" + Guid.NewGuid().ToString("N"));
        }
        else
        {
            tempFolder = Directory.CreateTempSubdirectory("remotelog-").FullName;
            Files = new ReadableFileSystem();
            Root = tempFolder;
        }

        MaxBatchSize = maxBatchSize;
        MaxConcurrentBatches = maxConcurrentBatches;
        MaxQueuedJobs = maxQueuedJobs;
        WithQueueStorage = withQueueStorage;
        Inner = new ScriptedInnerService();
    }

    public FileSystemInMemory? Memory { get; }

    public IFileSystem Files { get; }

    public string Root { get; }

    public int MaxBatchSize { get; }

    public int MaxConcurrentBatches { get; }

    public int MaxQueuedJobs { get; }

    public bool WithQueueStorage { get; }

    public ManualThreadDispatcher Main { get; } = new(invokeOnThisThread: false);

    public ManualHeartBeat HeartBeat { get; } = new();

    public PreferencesBase? Preferences { get; set; }

    public ScriptedInnerService Inner { get; private set; }

    public FileJobStorage<LogEntry> LogStorage { get; private set; } = null!;

    public FileJobStorage<LogEntry>? QueueStorage { get; private set; }

    public BatchedLogService Front { get; private set; } = null!;

    public List<LogEntryDroppedEventArgs> Dropped { get; } = [];

    public string LogDir => Path.Join(Root, "logCalls", "logCalls");

    public string QueueDir => Path.Join(Root, "queuedCalls", "logCalls");

    // Interval 0: a batch is due on every tick that finds entries waiting.
    public BatcherSettings Settings() => new(MaxQueuedJobs, MaxConcurrentBatches, MaxBatchSize, 0, 3, false);

    public BatchedLogService Open()
    {
        LogStorage = Storage("logCalls");
        QueueStorage = WithQueueStorage ? Storage("queuedCalls") : null;
        Front = new BatchedLogService(Inner, HeartBeat, Settings(), Settings(), LogStorage, QueueStorage, Preferences, () => Now);
        Front.OnCallDropped += (_, e) => Dropped.Add(e);
        opened.Add(Front);
        Settle();
        return Front;
    }

    /// <summary>Stops the front as an ending run does, then starts a new one (with a new inner service) over the same folders.</summary>
    public BatchedLogService Restart()
    {
        Front.Dispose();
        Inner = new ScriptedInnerService();
        return Open();
    }

    /// <summary>The front's clock; it moves only when the test says.</summary>
    public DateTime Now { get; set; } = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Moves the clock on, then one tick.</summary>
    public void Wait(double seconds)
    {
        Now = Now.AddSeconds(seconds);
        Tick();
    }

    /// <summary>Past the longest back-off, then one tick: a batch kept after a failure goes back to the batcher.</summary>
    public void ReleaseBackOff() => Wait(BatchedLogService.MaxFailureBackOff.TotalSeconds + 1);

    public void Tick()
    {
        HeartBeat.Pump();
        Settle();
    }

    /// <summary>Runs the file queues and the main thread until neither has work left.</summary>
    public void Settle()
    {
        do
        {
            foreach (var io in ioQueues)
            {
                io.WaitToFinish();
            }

            Main.ProcessQueue();
            foreach (var io in ioQueues)
            {
                io.WaitToFinish();
            }
        }
        while (Main.HasQueuedActions);
    }

    /// <summary>Every stored line of the log storage, file by file in name order.</summary>
    public string[] LogLines() => Lines(LogDir);

    public string[] QueueLines() => Lines(QueueDir);

    public void Write(string dir, string name, params string[] lines)
    {
        Files.Directory.CreateDirectory(dir);
        Files.File.WriteAllText(Path.Join(dir, name), string.Concat(lines.Select(line => line + Environment.NewLine)));
    }

    public void Dispose()
    {
        foreach (var front in opened)
        {
            front.Dispose();
        }

        foreach (var io in ioQueues)
        {
            io.Dispose();
        }

        if (tempFolder is not null)
        {
            Directory.Delete(tempFolder, recursive: true);
        }
    }

    public static LogEntry Entry(string text, string level = "info") => new(level, new Dictionary<string, object?> { ["m"] = text });

    public static string Line(string text, string level = "info") => "{\"m\":\"" + text + "\"}," + level;

    private string[] Lines(string dir)
    {
        Settle();
        if (!Files.Directory.Exists(dir))
        {
            return [];
        }

        return
        [
            .. Files.Directory.GetFiles(dir)
                .Order(StringComparer.Ordinal)
                .SelectMany(file => (Memory is null ? ReadableFileSystem.ReadShared(file) : Files.File.ReadAllText(file)).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)),
        ];
    }

    private FileJobStorage<LogEntry> Storage(string folder)
    {
        var io = new SingleThreadDispatcher(MaxQueuedJobs);
        ioQueues.Add(io);
        return new FileJobStorage<LogEntry>(Main, "logCalls", Path.Join(Root, folder), "LogCalls", io, Settings(), new LogJobSerializer(), Files);
    }
}
