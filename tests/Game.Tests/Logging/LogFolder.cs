using Platform.Diagnostics;
using Platform.Scenes;
using Tavrin.Utilities.Logging;

namespace Game.Tests.Logging;

/// <summary>
/// A fresh temporary log folder, a manual clock and the engine console's entries; all undone on dispose.
/// The console is the engine's process-wide sink, read in a scene of the test's own that has no sink of
/// its own, so only tests of <see cref="ProcessWideCollection"/> use it.
/// </summary>
public sealed class LogFolder : IDisposable, ITimeProvider
{
    private readonly Action<EngineLogEntry> previousSink = EngineLog.Sink;

    public LogFolder()
    {
        Directory.CreateDirectory(Path);
        Scene.MakeCurrent(new Scene());
        EngineLog.Sink = entry =>
        {
            lock (Console) Console.Add(entry);
        };
    }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tavrin-logs-" + Guid.NewGuid().ToString("N"));

    public DateTime Now { get; set; } = new(2024, 3, 5, 14, 7, 9, 123);

    public List<EngineLogEntry> Console { get; } = new();

    public DateTime GetTime() => Now;

    public LoggerConfig.Builder Builder() => new LoggerConfig.Builder().Path(Path).Prefix("tavrin-").TimeProvider(this);

    /// <summary>Creates a log file as an earlier run would have left it.</summary>
    public string AddFile(DateTime started, int bytes = 0, string? text = null)
    {
        var file = System.IO.Path.Combine(Path, "tavrin-" + started.ToString(LoggerConfig.LogFileNameDateFormat) + ".log");
        if (text is not null) File.WriteAllText(file, text);
        else File.WriteAllBytes(file, new byte[bytes]);
        return file;
    }

    public string[] FileNames() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public string[] Lines() => string.Concat(Directory.GetFiles(Path).Order(StringComparer.Ordinal).Select(File.ReadAllText))
        .Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public void Dispose()
    {
        EngineLog.Sink = previousSink;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
