namespace Tavrin.Utilities.Logging;

/// <summary>Every limit of the game file logger; made with <see cref="Builder"/>.</summary>
public sealed partial class LoggerConfig
{
    /// <summary>The start time in a log file name; names so sort in time order.</summary>
    public const string LogFileNameDateFormat = "yyyyMMdd-HH.mm.ss.fff";

    private readonly bool _isProductionMode;

    public LoggerConfig(
        string path,
        string logPrefix,
        int rotationThreshold,
        int maxEntryCount,
        TimeSpan autoSaveInterval,
        int maxArchiveFiles,
        long maxFileSize,
        long maxTotalLogSize,
        bool isProductionMode,
        ITimeProvider timeProvider,
        bool enableConsoleLogs,
        bool enableNativeLogs)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (string.IsNullOrEmpty(logPrefix)) throw new ArgumentException("A log file prefix is needed: it is the filter that finds the log files.", nameof(logPrefix));
        if (rotationThreshold < 0) throw new ArgumentOutOfRangeException(nameof(rotationThreshold), rotationThreshold, "Rotation days cannot be negative.");
        if (autoSaveInterval < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(autoSaveInterval), autoSaveInterval, "Auto-save interval cannot be negative.");
        if (maxArchiveFiles < 1) throw new ArgumentOutOfRangeException(nameof(maxArchiveFiles), maxArchiveFiles, "At least the current log file is kept.");
        Path = path;
        LogPrefix = logPrefix;
        RotationThreshold = rotationThreshold;
        MaxEntryCount = maxEntryCount;
        AutoSaveInterval = autoSaveInterval;
        MaxArchiveFiles = maxArchiveFiles;
        MaxFileSize = maxFileSize;
        MaxTotalLogSize = maxTotalLogSize;
        _isProductionMode = isProductionMode;
        TimeProvider = timeProvider ?? throw new ArgumentNullException(nameof(timeProvider));
        EnableConsoleLogs = enableConsoleLogs;
        EnableNativeLogs = enableNativeLogs;
    }

    /// <summary>Folder of the log files, ending in "/".</summary>
    public string Path { get; }

    public string LogPrefix { get; }

    /// <summary>Days after which a kept file is deleted; 0 switches off age deletion and every rotation.</summary>
    public int RotationThreshold { get; }

    public long MaxFileSize { get; }

    public long MaxTotalLogSize { get; }

    /// <summary>Messages buffered before a flush on the caller's thread.</summary>
    public int MaxEntryCount { get; }

    /// <summary>Period of the background flush; zero writes every message at once.</summary>
    public TimeSpan AutoSaveInterval { get; }

    public int MaxArchiveFiles { get; }

    public ITimeProvider TimeProvider { get; }

    public bool EnableConsoleLogs { get; }

    public bool EnableNativeLogs { get; }

    public bool IsProductionMode() => _isProductionMode;

    public bool IsTestMode() => !_isProductionMode;
}
