namespace Platform.Diagnostics;

/// <summary>
/// The engine's own log. Entries go to the current scene's sink when that scene was given one
/// (<c>Scene.LogSink</c>: tests keep their scenes' entries apart), else to the one process-wide
/// sink (standard error by default), which the kit and the game replace to forward entries into their
/// own loggers.
/// </summary>
public static class EngineLog
{
    private static readonly Action<EngineLogEntry> DefaultSink = WriteToStandardError;
    private static Action<EngineLogEntry> sink = DefaultSink;
    private static Func<Action<EngineLogEntry>?> currentSceneSink = static () => null;

    /// <summary>Receives every entry of scenes without a sink of their own; setting null restores the standard-error sink.</summary>
    public static Action<EngineLogEntry> Sink
    {
        get => Volatile.Read(ref sink);
        set => Volatile.Write(ref sink, value ?? DefaultSink);
    }

    /// <summary>The sink of the scene now current, if it has one: the scenes, which lie above the log, answer it.</summary>
    internal static Func<Action<EngineLogEntry>?> CurrentSceneSink
    {
        set => Volatile.Write(ref currentSceneSink, value);
    }

    public static void Info(string message) => Write(new EngineLogEntry(EngineLogType.Info, message, string.Empty));

    public static void Warning(string message) => Write(new EngineLogEntry(EngineLogType.Warning, message, string.Empty));

    public static void Error(string message) => Write(new EngineLogEntry(EngineLogType.Error, message, string.Empty));

    public static void Exception(string context, Exception exception) =>
        Write(new EngineLogEntry(EngineLogType.Exception, $"{context}: {exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty));

    private static void Write(EngineLogEntry entry)
    {
        try
        {
            (Volatile.Read(ref currentSceneSink)() ?? Sink)(entry);
        }
        catch (Exception)
        {
            // A failing sink must never take the frame loop down with it.
        }
    }

    private static void WriteToStandardError(EngineLogEntry entry)
    {
        if (entry.Type == EngineLogType.Info) return;
        Console.Error.WriteLine(entry.StackTrace.Length == 0
            ? $"[{entry.Type}] {entry.Message}"
            : $"[{entry.Type}] {entry.Message}{Environment.NewLine}{entry.StackTrace}");
    }
}
