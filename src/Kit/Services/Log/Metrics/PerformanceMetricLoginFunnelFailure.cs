/*
 * Reports a failed login step: the base's funnel fields, an error message and, when given, a
 * confirmation method.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "login_funnel_failure" metric.</summary>
public class PerformanceMetricLoginFunnelFailure : PerformanceMetricWithLoginFunnel
{
    public const string MetricName = "login_funnel_failure";

    public override string Metric => MetricName;

    public string? ErrorMessage { get; set; }

    public string? ConfirmationMethod { get; set; }

    public override Dictionary<string, object?> ToJson()
    {
        var json = base.ToJson();
        // Written even when null, so the key is present in each failure record, while
        // confirmationMethod appears only when non-empty.
        json["errorMessage"] = ErrorMessage;
        if (!string.IsNullOrEmpty(ConfirmationMethod))
        {
            json["confirmationMethod"] = ConfirmationMethod;
        }

        return json;
    }
}
