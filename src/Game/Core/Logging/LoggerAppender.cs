/*
 * Joins the logger name and message into one text and passes it to the static Logger method chosen
 * by level.
 */
using Quorvel.Core.YelmLogger;

namespace Tavrin.Utilities.Logging;

/// <summary>Feeds the kit's logging facade into the game's log files.</summary>
public sealed class LoggerAppender : IAppender
{
    public void WriteMessage(Quorvel.Core.YelmLogger.LogLevel level, string name, string message, Exception? e)
    {
        var text = name + " " + message;
        switch (level)
        {
            // The game's levels have no Trace, so it is logged as Info and reaches the files,
            // while Debug goes at most to the console.
            case Quorvel.Core.YelmLogger.LogLevel.Trace:
            case Quorvel.Core.YelmLogger.LogLevel.Info:
                Logger.Info(text);
                break;
            case Quorvel.Core.YelmLogger.LogLevel.Debug:
                Logger.Debug(text);
                break;
            case Quorvel.Core.YelmLogger.LogLevel.Warn:
                Logger.Warn(text);
                break;
            case Quorvel.Core.YelmLogger.LogLevel.Error:
                Logger.Error(text);
                break;
        }
    }
}
