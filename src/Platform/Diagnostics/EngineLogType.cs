namespace Platform.Diagnostics;

/// <summary>The kind of an engine log entry.</summary>
public enum EngineLogType
{
    Info,
    Warning,
    Error,
    Exception,
}
