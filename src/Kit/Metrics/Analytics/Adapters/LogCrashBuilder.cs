namespace Quorvel.Metrics.Analytics.Adapters;

/// <summary>One crash report with the session's age in seconds.</summary>
public class LogCrashBuilder : LogBuilderBase
{
    public string? CrashInfo;

    public double SessionDuration;
}
