using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.JobStorage;

/// <summary>
/// One store directory on the in-memory file system or in a temporary folder, with a main thread the test
/// pumps by hand and an I/O queue it can wait for. <see cref="Open"/> starts a store over it, as a new run would.
/// </summary>
public sealed class StoreRig : IDisposable
{
    public const string JobPath = "jobs";
    public const string FileName = "Jobs";

    private readonly string? tempFolder;
    private readonly List<FileJobStorage<TextJob>> opened = [];

    public StoreRig(bool onDisk, int maxQueuedJobs = 1000, int maxConcurrentBatches = 3, IFileSystem? fileSystem = null)
    {
        if (onDisk)
        {
            tempFolder = Directory.CreateTempSubdirectory("jobstore-").FullName;
            Root = tempFolder;
            FileSystem = fileSystem ?? new FileSystem();
        }
        else
        {
            Memory = new FileSystemInMemory();
            Root = Path.Join(FileSystemInMemory.Separator, "data-" + Guid.NewGuid().ToString("N"));
            FileSystem = fileSystem ?? Memory;
        }

        Settings = new BatcherSettings(maxQueuedJobs, maxConcurrentBatches, 100, 5, 3, false);
    }

    public FileSystemInMemory? Memory { get; }

    public IFileSystem FileSystem { get; set; }

    public string Root { get; }

    public string Dir => Path.Join(Root, JobPath);

    public BatcherSettings Settings { get; }

    public TextJobSerializer Serializer { get; } = new();

    public ManualThreadDispatcher Main { get; } = new(invokeOnThisThread: false);

    public SingleThreadDispatcher Io { get; private set; } = null!;

    public List<string> Loaded { get; } = [];

    /// <summary>A store over the rig's directory; subscribed to collect replayed jobs unless told not to.</summary>
    public FileJobStorage<TextJob> Open(bool subscribe = true, bool init = true, SingleThreadDispatcher? io = null)
    {
        Io = io ?? new SingleThreadDispatcher(Settings.MaxQueuedJobs);
        var store = new FileJobStorage<TextJob>(Main, JobPath, Root, FileName, Io, Settings, Serializer, FileSystem);
        opened.Add(store);
        if (subscribe)
        {
            store.OnJobLoaded += (_, e) => Loaded.Add(e.Job.Text);
        }

        if (init)
        {
            store.Init();
        }

        return store;
    }

    /// <summary>Runs the I/O queue and the main thread until neither has work left.</summary>
    public void Settle()
    {
        do
        {
            Io.WaitToFinish();
            Main.ProcessQueue();
            Io.WaitToFinish();
        }
        while (Main.HasQueuedActions);
    }

    public void WriteFile(string name, params string[] lines)
    {
        FileSystem.Directory.CreateDirectory(Dir);
        FileSystem.File.WriteAllText(Path.Join(Dir, name), string.Concat(lines.Select(line => line + Environment.NewLine)));
    }

    public void WriteRaw(string name, string content)
    {
        FileSystem.Directory.CreateDirectory(Dir);
        FileSystem.File.WriteAllText(Path.Join(Dir, name), content);
    }

    /// <summary>The file names in the directory, sorted; none when it is missing.</summary>
    public string[] Files() =>
        FileSystem.Directory.Exists(Dir)
            ? [.. FileSystem.Directory.GetFiles(Dir).Select(file => Path.GetFileName(file)!).Order(StringComparer.Ordinal)]
            : [];

    public string[] Lines(string name)
    {
        var text = FileSystem.File.ReadAllText(Path.Join(Dir, name));
        Assert.True(text.Length == 0 || text.EndsWith(Environment.NewLine, StringComparison.Ordinal), $"{name} ends inside a line");
        return text.Length == 0 ? [] : text[..^Environment.NewLine.Length].Split(Environment.NewLine);
    }

    /// <summary>Every line in every file of the directory.</summary>
    public string[] AllLines() => [.. Files().SelectMany(Lines)];

    public void Dispose()
    {
        foreach (var store in opened)
        {
            store.Dispose();
        }

        if (tempFolder is not null)
        {
            Directory.Delete(tempFolder, recursive: true);
        }
    }
}
