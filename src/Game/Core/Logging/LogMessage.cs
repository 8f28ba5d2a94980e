namespace Tavrin.Utilities.Logging;

/// <summary>One buffered message; its text form is the line written to the log file.</summary>
public readonly record struct LogMessage(LogLevel Level, string? Message, string Date)
{
    public override string ToString() => Date + " | " + Level.ToString()[0] + " | " + (Message ?? string.Empty);
}
