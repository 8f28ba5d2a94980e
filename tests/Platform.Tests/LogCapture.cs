using Platform.Diagnostics;

namespace Platform.Tests;

/// <summary>Sends engine log entries (or only their messages) into a list while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<EngineLogEntry> previous;

    public LogCapture(List<string> into)
        : this(e => { lock (into) into.Add(e.Message); })
    {
    }

    public LogCapture(List<EngineLogEntry> into)
        : this(e => { lock (into) into.Add(e); })
    {
    }

    private LogCapture(Action<EngineLogEntry> sink)
    {
        previous = EngineLog.Sink;
        EngineLog.Sink = sink;
    }

    public void Dispose() => EngineLog.Sink = previous;
}
