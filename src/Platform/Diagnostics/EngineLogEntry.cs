namespace Platform.Diagnostics;

/// <summary>One message of the engine's own log: its text, the stack trace where known, and its kind.</summary>
public readonly record struct EngineLogEntry(EngineLogType Type, string Message, string StackTrace);
