/*
 * Gives login metrics four shared funnel fields, which a subclass extends by naming its Metric
 * and, if it has more values, overriding ToJson. Each call builds a new dictionary, so additions
 * never reach another record.
 */
namespace Quorvel.Drak.Services.Log;

/// <summary>The step of the login funnel a record belongs to.</summary>
public abstract class PerformanceMetricWithLoginFunnel : IPerformanceMetric
{
    public string? Category { get; set; }

    public string? LoginType { get; set; }

    public string? Context { get; set; }

    public string? FunnelStep { get; set; }

    public abstract string Metric { get; }

    public virtual Dictionary<string, object?> ToJson()
    {
        var json = new Dictionary<string, object?>();
        json["category"] = Category;
        json["loginType"] = LoginType;
        json["context"] = Context;
        json["funnelStep"] = FunnelStep;
        return json;
    }
}
