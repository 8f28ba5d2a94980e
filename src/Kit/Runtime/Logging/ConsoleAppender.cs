using System.Globalization;

namespace Quorvel.Core.YelmLogger;

/// <summary>Writes each message as one line (more with an exception) to the process's standard output.</summary>
public class ConsoleAppender : AppenderBase
{
    private readonly TextWriter? writer;

    public ConsoleAppender()
    {
    }

    /// <summary>Writes to <paramref name="writer"/> instead of standard output.</summary>
    internal ConsoleAppender(TextWriter writer)
    {
        this.writer = writer ?? throw new ArgumentNullException(nameof(writer));
    }

    public override void WriteMessage(
        LogLevel level, string name, string message, Exception? e, string? stackTrace, DateTime timeOccurred)
    {
        // The time keeps its own zone, so a UTC time shows +00:00.
        var line = string.Format(
            CultureInfo.InvariantCulture, "{0:yyyy-MM-dd HH:mm:sszzz} [{1}] {2}: {3}", timeOccurred, name, LevelIndicators.Of(level), message);
        if (e is not null)
            line += "\n  Exception: " + e.GetType().FullName + ": " + e.Message + "\n" + e.StackTrace;
        (writer ?? Console.Out).WriteLine(line);
    }
}
