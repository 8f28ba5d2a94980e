using Platform.Diagnostics;

namespace Platform.Tests;

/// <summary>Sends engine log messages into a list while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<EngineLogEntry> previous;

    public LogCapture(List<string> into)
    {
        previous = EngineLog.Sink;
        EngineLog.Sink = e => { lock (into) into.Add(e.Message); };
    }

    public void Dispose() => EngineLog.Sink = previous;
}
