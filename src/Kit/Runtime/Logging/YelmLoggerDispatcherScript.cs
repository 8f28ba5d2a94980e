using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Diagnostics;
using Platform.Scenes;
using Quorvel.Core.EngineUtil;

namespace Quorvel.Core.YelmLogger;

/// <summary>
/// Writes log messages to the engine console on the engine thread: at once from there, queued from
/// any other thread and written at the next frame.
/// </summary>
public class YelmLoggerDispatcherScript : Behaviour, IFrameDemand
{
    /// <summary>The engine console cuts longer entries, so texts go out in pieces of at most this length.</summary>
    internal const int MaxPieceLength = 900;

    private static readonly Regex LineBreaks = new("\r\n|\r|\n", RegexOptions.CultureInvariant);

    private readonly PostedQueue<LogMessage> posted = new();

    public Thread? EngineThread { get; set; }

    /// <summary>Messages other threads queued that the next frame writes.</summary>
    internal int QueuedCount => posted.Count;

    /// <summary>Whether the caller is the engine thread; setting true records the caller, false clears the record.</summary>
    public bool IsEngineThread
    {
        get => EngineThread is { } engine && engine == Thread.CurrentThread;
        set => EngineThread = value ? Thread.CurrentThread : null;
    }

    public void AddLogMessage(LogLevel level, string name, string? message, Exception? e, string? stackTrace, DateTime timeOccurred)
    {
        if (IsEngineThread)
        {
            WriteMessage(level, name, message, e, timeOccurred);
            return;
        }

        posted.Post(new LogMessage(level, name, message, e, stackTrace, timeOccurred));
        FrameWake.Request();
    }

    /// <summary>Writes what other threads queued, in order; the lock is held only for the swap.</summary>
    public void ProcessLoggedMessages() => posted.Drain(WriteQueued);

    protected override void OnFrame() => ProcessLoggedMessages();

    /// <summary>A frame only while other threads' messages wait; their arrival wakes the host.</summary>
    public double SecondsUntilFrame(FrameClock clock) => posted.Count > 0 ? 0 : double.PositiveInfinity;

    public static void WriteMessage(LogLevel level, string name, string? message, Exception? e, DateTime timeOccurred)
    {
        foreach (var piece in Pieces(level, name, message, e, timeOccurred))
            Write(level, piece);
        if (e is not null)
            EngineLog.Exception(name, e);
    }

    /// <summary>The texts one message is written as: whole when short, else line by line in pieces.</summary>
    internal static IEnumerable<string> Pieces(LogLevel level, string name, string? message, Exception? e, DateTime timeOccurred)
    {
        var prefix = string.Format(CultureInfo.InvariantCulture, "{0:yyyy-MM-dd HH:mm:ss.fffffffzzz} ", timeOccurred.ToLocalTime())
            + string.Format(CultureInfo.InvariantCulture, "[{0}] {1}: ", name, LevelIndicators.Of(level));
        var suffix = e is null ? string.Empty : string.Format(CultureInfo.InvariantCulture, " - with exception {0}:", e.GetType().Name);
        message ??= string.Empty;
        if (prefix.Length + message.Length + suffix.Length < MaxPieceLength)
        {
            yield return prefix + message + suffix;
            yield break;
        }

        var lines = LineBreaks.Split(message);
        for (var i = 0; i < lines.Length; i++)
        {
            var text = prefix + lines[i] + (i == lines.Length - 1 ? suffix : string.Empty);
            for (var start = 0; start < text.Length; start += MaxPieceLength)
                yield return text.Substring(start, Math.Min(MaxPieceLength, text.Length - start));
        }
    }

    private static void WriteQueued(LogMessage queued) =>
        WriteMessage(queued.Level, queued.Name ?? string.Empty, queued.Message, queued.Exception, queued.TimeOccurred);

    private static void Write(LogLevel level, string text)
    {
        switch (level)
        {
            case LogLevel.Error:
                EngineLog.Error(text);
                break;
            case LogLevel.Warn:
                EngineLog.Warning(text);
                break;
            default:
                EngineLog.Info(text);
                break;
        }
    }
}
