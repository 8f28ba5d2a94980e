using Platform.Time;

namespace Quorvel.Core.YelmLogger;

/// <summary>An appender that also takes the stack trace and the time the message occurred.</summary>
public abstract class AppenderBase : IAppender
{
    public virtual void WriteMessage(LogLevel level, string name, string message, Exception? e) =>
        WriteMessage(level, name, message, e, null, WallClock.UtcNow);

    public virtual bool UsesStackTrace => false;

    public virtual bool UsesStackTraceForLevel(LogLevel logLevel) => false;

    /// <summary>Writes what the appender has queued; most write at once and have nothing to do.</summary>
    public virtual void ProcessLoggedMessages()
    {
    }

    public abstract void WriteMessage(
        LogLevel level, string name, string message, Exception? e, string? stackTrace, DateTime timeOccurred);
}
