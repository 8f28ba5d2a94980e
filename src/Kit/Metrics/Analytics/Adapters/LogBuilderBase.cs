using Quorvel.Core.Util;

namespace Quorvel.Metrics.Analytics.Adapters;

/// <summary>
/// What every analytics log record carries. The shared state fills all but <see cref="Category"/>;
/// a record copies the fields when it is made, so one builder may serve several records.
/// </summary>
public abstract class LogBuilderBase
{
    public string? Category;

    public string? GamePhase;

    public string? AppVersion;

    public double MemoryUsageMB;

    public string? SessionId;

    public string? DeviceModel;

    public ClientId? ClientId;

    public double? DeviceMemoryMB;

    public string? CarrierName;
}
