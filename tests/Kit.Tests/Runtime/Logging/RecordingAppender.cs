/*
 * Keeps the level, name and text of messages in arrival order for tests to compare; the exception
 * is dropped.
 */
using Quorvel.Core.YelmLogger;

namespace Kit.Tests.Runtime.Logging;

internal sealed class RecordingAppender : IAppender
{
    public List<(LogLevel Level, string Name, string Message)> Messages { get; } = [];

    public void WriteMessage(LogLevel level, string name, string message, Exception? e) => Messages.Add((level, name, message));
}
