namespace Quorvel.Core.YelmLogger;

/// <summary>A sink of log messages, registered by name with <see cref="Config"/>.</summary>
public interface IAppender
{
    void WriteMessage(LogLevel level, string name, string message, Exception? e);
}
