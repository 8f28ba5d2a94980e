namespace Platform.CrashReporting;

/// <summary>
/// The desktop's crash reporting: nothing is sent; the check answers <see cref="Status"/> from a pool
/// thread, the user ids are kept, and the log keeps its latest <see cref="LogCapacity"/> lines. Safe from any thread.
/// </summary>
public sealed class RecordingCrashReporting : ICrashReporting
{
    public const int LogCapacity = 1000;

    private readonly object gate = new();
    private readonly List<string> log = [];
    private readonly List<string> userIds = [];
    private CrashReportingApp? defaultApp;

    /// <summary>What the dependency check answers.</summary>
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>Holds the check's answer until it is set: tests choose when the pool thread finishes.</summary>
    public Task? CheckGate { get; set; }

    public CrashReportingApp? DefaultApp
    {
        get
        {
            lock (gate) return defaultApp;
        }
    }

    /// <summary>The lines logged, oldest first.</summary>
    public IReadOnlyList<string> LogLines
    {
        get
        {
            lock (gate) return log.ToArray();
        }
    }

    /// <summary>Every user id set, as "analytics {id}" or "crash {id}", in order.</summary>
    public IReadOnlyList<string> UserIds
    {
        get
        {
            lock (gate) return userIds.ToArray();
        }
    }

    public int ChecksStarted { get; private set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        ChecksStarted++;
        var gateTask = CheckGate ?? Task.CompletedTask;
        return Task.Run(async () =>
        {
            await gateTask.ConfigureAwait(false);
            var status = Status;
            if (status == DependencyStatus.Available)
            {
                lock (gate) defaultApp ??= new CrashReportingApp("[DEFAULT]");
            }

            return status;
        });
    }

    public void SetAnalyticsUserId(string userId) => AddUserId("analytics " + userId);

    public void SetCrashReportingUserId(string userId) => AddUserId("crash " + userId);

    public void Log(string message)
    {
        lock (gate)
        {
            if (log.Count == LogCapacity) log.RemoveAt(0);
            log.Add(message);
        }
    }

    private void AddUserId(string line)
    {
        lock (gate) userIds.Add(line);
    }
}
