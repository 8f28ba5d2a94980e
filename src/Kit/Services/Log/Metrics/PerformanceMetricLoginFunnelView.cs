/*
 * Adds the name of a view to the funnel fields of its base class, under the login_funnel_view
 * metric name.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "login_funnel_view" metric.</summary>
public class PerformanceMetricLoginFunnelView : PerformanceMetricWithLoginFunnel
{
    public const string MetricName = "login_funnel_view";

    public override string Metric => MetricName;

    public string? ViewName { get; set; }

    /// <summary>
    /// An unset ViewName still yields the viewName key, with null.
    /// </summary>
    public override Dictionary<string, object?> ToJson()
    {
        var json = base.ToJson();
        json["viewName"] = ViewName;
        return json;
    }
}
