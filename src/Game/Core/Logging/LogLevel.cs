namespace Tavrin.Utilities.Logging;

/// <summary>The game logger's levels. The first letter of a name is what a log line shows.</summary>
public enum LogLevel
{
    Debug = 0,
    Warn = 1,
    Error = 2,
    Info = 3,
}
