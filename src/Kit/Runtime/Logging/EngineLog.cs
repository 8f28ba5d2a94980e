namespace Quorvel.Core.YelmLogger;

/// <summary>The engine's console, where the logging system reports its own faults.</summary>
internal static class EngineLog
{
    public static void Error(string text)
    {
    }
}
