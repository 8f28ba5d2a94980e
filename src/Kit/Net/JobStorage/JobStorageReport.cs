using Platform.Diagnostics;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Drak.Services.Common;

/// <summary>
/// Where the stores report what they could not keep. The kit's own log output is off in this build, so
/// losses also go to the engine log: a job that is not kept is never dropped without a trace.
/// </summary>
internal static class JobStorageReport
{
    public static void Warn<TLog>(string message, Exception? e = null)
    {
        Log<TLog>.Warn(e, message);
        EngineLog.Warning(e is null ? message : message + " (" + e.GetType().Name + ": " + e.Message + ")");
    }
}
