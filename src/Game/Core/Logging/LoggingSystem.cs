using System.Globalization;
using Platform.Diagnostics;
using Platform.Time;
using Quorvel.Core.Tasks;

namespace Tavrin.Utilities.Logging;

/// <summary>
/// Buffers messages in memory and flushes them to <see cref="LogFileIO"/> in batches: when the buffer
/// is full (on the caller's thread) and every auto-save interval (on a background task).
/// </summary>
/// <remarks>
/// The main thread appends while a background flush may be swapping the buffer, so append and swap
/// share one monitor; flushes are serialised by a task lock. Nothing a flush waits for needs the main
/// thread: the file writes complete synchronously, so a main thread blocked on a flush that was queued
/// behind the background one is finished by whichever thread runs it.
/// </remarks>
public sealed class LoggingSystem : ILoggingSystem
{
    public const string LineDateFormat = "yyyyMMdd HH:mm:ss.fff";

    // Set while this thread writes or reads the files, so the logger's own console reports are not captured back into it.
    [ThreadStatic]
    private static bool insideLogger;

    private readonly TaskLock _lock = new();
    private readonly IFileSystemSyncer _fileSystemSyncer = new EmptyFileSystemSyncer();
    private readonly object bufferGate = new();
    private readonly Func<DateTime> localNow;
    private readonly Func<TimeSpan, Task> delay;
    private LoggerConfig? _config;
    private List<LogMessage> _currentMessages = new();
    private List<LogMessage> _messagesBeingWritten = new();
    private bool _callbacksRegistered;
    private LogFileIO? _writer;
    private volatile bool _isRunning;
    private Task? _autosaveTask;

    public LoggingSystem()
        : this(static () => WallClock.Now, Task.Delay)
    {
    }

    /// <param name="localNow">Local time for the line dates.</param>
    /// <param name="delay">The auto-save loop's wait; tests step it by hand.</param>
    internal LoggingSystem(Func<DateTime> localNow, Func<TimeSpan, Task> delay)
    {
        this.localNow = localNow ?? throw new ArgumentNullException(nameof(localNow));
        this.delay = delay ?? throw new ArgumentNullException(nameof(delay));
    }

    public event Action<string>? LogListener;

    /// <summary>The background flush loop while one runs.</summary>
    internal Task? AutosaveTask => _autosaveTask;

    internal LogFileIO? Writer => _writer;

    public void Initialize(LoggerConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (_isRunning) return;
        _config = config;
        _isRunning = true;
        InsideLogger(() => _writer = new LogFileIO(config, _fileSystemSyncer));
        if (config.EnableNativeLogs) EnableNativeLogs();
        if (config.AutoSaveInterval > TimeSpan.Zero) _autosaveTask = Task.Run(AutoSaveLoop);
    }

    public void EnableNativeLogs()
    {
        if (_callbacksRegistered) return;
        _callbacksRegistered = true;
        var previous = EngineLog.Sink;
        EngineLog.Sink = entry =>
        {
            previous(entry);
            OnEngineLog(entry);
        };
    }

    public void Log(string message, LogLevel level)
    {
        var config = _config;
        if (config is null) return;
        if (config.EnableConsoleLogs) InsideLogger(() => EngineLog.Info(message));
        var entry = new LogMessage(level, message, localNow().ToString(LineDateFormat, CultureInfo.InvariantCulture));
        bool flushNow;
        lock (bufferGate)
        {
            _currentMessages.Add(entry);
            flushNow = _currentMessages.Count >= config.MaxEntryCount || config.AutoSaveInterval == TimeSpan.Zero;
        }

        // A message raised from inside a flush (a listener that logs) waits for the next one: waiting here would wait on itself.
        if (flushNow && !insideLogger) ClearBuffer().GetAwaiter().GetResult();
    }

    public string ReadLogs()
    {
        var writer = _writer;
        if (writer is null) return string.Empty;
        return InsideLogger(() => writer.ReadLogs().GetAwaiter().GetResult());
    }

    // Still through the files' task lock, so a read never sees a file half rotated or half written.
    public Task<string> ReadLogsAsync() => _writer is null ? Task.FromResult(string.Empty) : Task.Run(ReadLogs);

    public bool Flush() => _writer is not null && !insideLogger && ClearBuffer().GetAwaiter().GetResult();

    public void Terminate() => _isRunning = false;

    /// <summary>Writes every buffered message; false when a write threw (the rest of that batch is dropped).</summary>
    internal Task<bool> ClearBuffer() => _lock.Lock(() => Task.FromResult(InsideLogger(WriteBatch)));

    private bool WriteBatch()
    {
        lock (bufferGate)
        {
            (_currentMessages, _messagesBeingWritten) = (_messagesBeingWritten, _currentMessages);
        }

        try
        {
            foreach (var message in _messagesBeingWritten)
            {
                var text = message.ToString();
                _writer!.WriteToFile(text).GetAwaiter().GetResult();
                LogListener?.Invoke(text);
            }

            return true;
        }
        catch (Exception)
        {
            return false;
        }
        finally
        {
            _messagesBeingWritten.Clear();
        }
    }

    private async Task AutoSaveLoop()
    {
        while (_isRunning)
        {
            await delay(_config!.AutoSaveInterval).ConfigureAwait(false);
            await ClearBuffer().ConfigureAwait(false);
        }
    }

    private void OnEngineLog(EngineLogEntry entry)
    {
        if (insideLogger) return;
        if (entry.Type is not (EngineLogType.Error or EngineLogType.Exception)) return;
        Log(entry.StackTrace.Length == 0 ? entry.Message : entry.Message + "\n" + entry.StackTrace, LogLevel.Error);
    }

    private static T InsideLogger<T>(Func<T> action)
    {
        var wasInside = insideLogger;
        insideLogger = true;
        try
        {
            return action();
        }
        finally
        {
            insideLogger = wasInside;
        }
    }

    private static void InsideLogger(Action action) => InsideLogger(() =>
    {
        action();
        return true;
    });
}
