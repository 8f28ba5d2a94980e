namespace Platform.CrashReporting;

/// <summary>What the game asks of the crash-reporting and mobile-analytics library.</summary>
public interface ICrashReporting
{
    /// <summary>The default app object; none until a dependency check has found them available.</summary>
    CrashReportingApp? DefaultApp { get; }

    /// <summary>Checks and fixes the library's dependencies; the task completes on a pool thread, as the library's does.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsUserId(string userId);

    void SetCrashReportingUserId(string userId);

    /// <summary>Adds a line to the log a crash report carries.</summary>
    void Log(string message);
}
