using Platform.Scenes;

namespace Quorvel.Core.YelmLogger;

/// <summary>
/// The default appender inside the engine: hands messages to the engine-console sink on its hidden
/// scene object. Nothing in this build creates that object, so the appender writes nothing.
/// </summary>
public class EngineConsoleAppender : AppenderBase
{
    private readonly SceneObject? scriptObject;
    private readonly YelmLoggerDispatcherScript? script;

    public EngineConsoleAppender()
    {
    }

    /// <summary>Writes through <paramref name="script"/>, the sink behaviour on its scene object.</summary>
    internal EngineConsoleAppender(YelmLoggerDispatcherScript script)
    {
        this.script = script ?? throw new ArgumentNullException(nameof(script));
        scriptObject = script.Owner;
    }

    public override void WriteMessage(
        LogLevel level, string name, string message, Exception? e, string? stackTrace, DateTime timeOccurred)
    {
        if (HasSink(out var sink))
            sink.AddLogMessage(level, name, message, e, stackTrace, timeOccurred);
    }

    public override void ProcessLoggedMessages()
    {
        if (HasSink(out var sink) && sink.IsEngineThread)
            sink.ProcessLoggedMessages();
    }

    private bool HasSink(out YelmLoggerDispatcherScript sink)
    {
        sink = script!;
        return scriptObject is { IsDestroyed: false } && script is { IsDestroyed: false };
    }
}
