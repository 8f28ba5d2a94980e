using System.Globalization;

namespace Tavrin.Operations.Analytics;

/// <summary>
/// The mobile-analytics side of the crash-reporting library. A stand-in: each event is recorded
/// (name: parameter=value, ... in order) instead of being sent. Fire-and-forget.
/// </summary>
public static class MobileAnalytics
{
    public static void LogEvent(string name, params MobileAnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        var values = parameters.Select(p => p.Name + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture));
        OperationsRecord.Record($"mobile analytics {name}: {string.Join(", ", values)}");
    }
}
