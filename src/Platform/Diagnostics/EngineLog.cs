namespace Platform.Diagnostics;

/// <summary>
/// The engine's own log. Entries go to one replaceable sink (standard error by default); the kit and
/// the game forward it into their own loggers by replacing the sink.
/// </summary>
public static class EngineLog
{
    private static readonly Action<EngineLogEntry> DefaultSink = WriteToStandardError;
    private static Action<EngineLogEntry> sink = DefaultSink;

    /// <summary>Receives every entry; setting null restores the standard-error sink.</summary>
    public static Action<EngineLogEntry> Sink
    {
        get => Volatile.Read(ref sink);
        set => Volatile.Write(ref sink, value ?? DefaultSink);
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
            Sink(entry);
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
