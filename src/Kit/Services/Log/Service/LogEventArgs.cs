namespace Quorvel.Drak.Services.Log;

/// <summary>Raised just before a call is posted: the task the call returns, and which call it is.</summary>
public class LogEventArgs<T> : EventArgs
{
    public LogEventArgs(Task<T> logTask, string methodName)
    {
        LogTask = logTask;
        MethodName = methodName;
    }

    public Task<T> LogTask { get; }

    /// <summary>"LogService.Log(level, entry)", "LogService.Log(entries)", "LogService.LogPerformance(metric)" or "LogService.LogPerformance(metrics)".</summary>
    public string MethodName { get; }
}
