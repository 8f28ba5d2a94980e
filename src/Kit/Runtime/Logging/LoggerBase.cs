namespace Quorvel.Core.YelmLogger;

/// <summary>
/// A named logger. The level helpers all end in the one virtual <see cref="Log(LogLevel, Exception, string, object[])"/>.
/// </summary>
public abstract partial class LoggerBase : IDisposable
{
    public virtual void Dispose() => Dispose(true);

    public abstract bool IsEnabled(LogLevel logLevel);

    public abstract void Log(LogLevel level, Exception? e, string? message, object?[]? substitutions);

    protected virtual void Dispose(bool disposing)
    {
    }

    public void Log(LogLevel level, string? message, object?[]? substitutions)
    {
    }
}
