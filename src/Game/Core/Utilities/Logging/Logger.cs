namespace Tavrin.Utilities.Logging;

/// <summary>
/// The game's logging facade. Until the rotating file logger is in place this keeps nothing:
/// the file logger replaces the body, callers keep calling these four operations.
/// </summary>
public static class Logger
{
    public static void Info(string text)
    {
    }

    public static void Warn(string text)
    {
    }

    public static void Error(string text)
    {
    }

    public static void Debug(string text)
    {
    }
}
