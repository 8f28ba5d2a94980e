using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Track;

/// <summary>Which analytics flow the server applies to an app id, and whether it runs in a sandbox.</summary>
public class AnalyticsFlowResult : Result
{
    public AnalyticsFlowResult(string? analyticsFlow, bool isSandbox)
    {
        AnalyticsFlow = analyticsFlow;
        IsSandbox = isSandbox;
    }

    public AnalyticsFlowResult(ErrorInfo error)
        : base(error)
    {
    }

    public string? AnalyticsFlow { get; }

    public bool IsSandbox { get; }
}
