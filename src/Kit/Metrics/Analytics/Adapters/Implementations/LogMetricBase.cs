using Quorvel.Core.ErrorHandling;
using Quorvel.Drak.Services.Log;

namespace Quorvel.Metrics.Analytics.Adapters.Implementations;

/// <summary>
/// An analytics record for the remote log: its name and one dictionary of fields, copied from the builder
/// when made. A builder without category, phase, app version or a valid memory figure gives a record with
/// no name and no fields.
/// </summary>
public abstract class LogMetricBase : IPerformanceMetric
{
    private readonly Dictionary<string, object?> fields = new(StringComparer.Ordinal);

    protected LogMetricBase(string metric, LogBuilderBase? builder)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(builder, "builder");
        if (builder is not null)
        {
            checks.False(string.IsNullOrEmpty(builder.Category), "string.IsNullOrEmpty(builder.Category)");
            checks.False(string.IsNullOrEmpty(builder.GamePhase), "string.IsNullOrEmpty(builder.GamePhase)");
            checks.False(string.IsNullOrEmpty(builder.AppVersion), "string.IsNullOrEmpty(builder.AppVersion)");
            checks.True(builder.MemoryUsageMB >= 0, "builder.MemoryUsageMB >= 0");
        }

        if (!checks.IsSuccessful)
        {
            Metric = string.Empty;
            return;
        }

        Metric = metric;
        fields["category"] = builder!.Category;
        fields["gamePhase"] = builder.GamePhase;
        fields["appVersion"] = builder.AppVersion;
        fields["memUsageMB"] = builder.MemoryUsageMB;
        fields["sessionId"] = builder.SessionId;
        if (builder.DeviceModel is not null)
        {
            fields["deviceModel"] = builder.DeviceModel;
        }

        if (builder.ClientId is { } clientId)
        {
            fields["clientId"] = clientId.ToString();
        }

        if (builder.DeviceMemoryMB is { } memory)
        {
            fields["deviceMemoryMB"] = memory;
        }

        if (builder.CarrierName is not null)
        {
            fields["carrierName"] = builder.CarrierName;
        }

        HasBaseFields = true;
    }

    /// <summary>Empty when the builder failed its checks: such a record is never sent.</summary>
    public string Metric { get; }

    /// <summary>True when the builder passed the shared checks; only then may a record add its own fields.</summary>
    protected bool HasBaseFields { get; }

    /// <summary>The record's own dictionary, the same object on every call, so entry modifiers can add to it.</summary>
    public Dictionary<string, object?> ToJson() => fields;

    protected void Add(string key, object? value) => fields[key] = value;
}
