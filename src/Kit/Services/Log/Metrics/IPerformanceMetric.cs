namespace Quorvel.Drak.Services.Log;

/// <summary>A typed performance record: its metric name and its fields as a new dictionary for the JSON writer.</summary>
public interface IPerformanceMetric
{
    /// <summary>The last segment of the one-metric path and the "metric" field of a batch element.</summary>
    string Metric { get; }

    /// <summary>A new dictionary on every call, never shared.</summary>
    Dictionary<string, object?> ToJson();
}
