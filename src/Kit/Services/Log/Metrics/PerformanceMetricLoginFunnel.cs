/*
 * Names the login_funnel record and adds an optional confirmation method to the base's funnel
 * fields.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The "login_funnel" metric.</summary>
public class PerformanceMetricLoginFunnel : PerformanceMetricWithLoginFunnel
{
    public const string MetricName = "login_funnel";

    public override string Metric => MetricName;

    public string? ConfirmationMethod { get; set; }

    public override Dictionary<string, object?> ToJson()
    {
        var json = base.ToJson();
        // Null and "" both leave the key out, unlike fields elsewhere that are written as null.
        if (!string.IsNullOrEmpty(ConfirmationMethod))
        {
            json["confirmationMethod"] = ConfirmationMethod;
        }

        return json;
    }
}
