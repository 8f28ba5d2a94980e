using Platform.Scenes;

namespace Platform.Diagnostics;

/// <summary>
/// The engine's own log. Entries go to the current scene's sink when that scene was given one
/// (<see cref="SetSceneSink"/>: tests keep their scenes' entries apart), else to the one process-wide
/// sink (standard error by default), which the kit and the game replace to forward entries into their
/// own loggers.
/// </summary>
public static class EngineLog
{
    private static readonly Action<EngineLogEntry> DefaultSink = WriteToStandardError;
    private static readonly SceneValues<Action<EngineLogEntry>> SceneSinks = new();
    private static Action<EngineLogEntry> sink = DefaultSink;

    /// <summary>Receives every entry of scenes without a sink of their own; setting null restores the standard-error sink.</summary>
    public static Action<EngineLogEntry> Sink
    {
        get => Volatile.Read(ref sink);
        set => Volatile.Write(ref sink, value ?? DefaultSink);
    }

    /// <summary>Sends the entries written while <paramref name="scene"/> is current to <paramref name="sceneSink"/>; null sends them to <see cref="Sink"/> again.</summary>
    public static void SetSceneSink(Scene scene, Action<EngineLogEntry>? sceneSink) => SceneSinks.Set(scene, sceneSink);

    public static void Info(string message) => Write(new EngineLogEntry(EngineLogType.Info, message, string.Empty));

    public static void Warning(string message) => Write(new EngineLogEntry(EngineLogType.Warning, message, string.Empty));

    public static void Error(string message) => Write(new EngineLogEntry(EngineLogType.Error, message, string.Empty));

    public static void Exception(string context, Exception exception) =>
        Write(new EngineLogEntry(EngineLogType.Exception, $"{context}: {exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty));

    private static void Write(EngineLogEntry entry)
    {
        try
        {
            (SceneSinks.Find(Scene.Current) ?? Sink)(entry);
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
