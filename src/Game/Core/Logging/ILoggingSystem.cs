namespace Tavrin.Utilities.Logging;

/// <summary>Buffers log messages and writes them to the rotating log files.</summary>
public interface ILoggingSystem
{
    /// <summary>Raised with each line written to a file.</summary>
    event Action<string>? LogListener;

    void Initialize(LoggerConfig config);

    void EnableNativeLogs();

    void Log(string message, LogLevel level);

    string ReadLogs();

    /// <summary>The same text, read on the thread pool: the caller's thread never waits for the files.</summary>
    Task<string> ReadLogsAsync();

    /// <summary>Writes every buffered message before returning.</summary>
    bool Flush();

    void Terminate();
}
