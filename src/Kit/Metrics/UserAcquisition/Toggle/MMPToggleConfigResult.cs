using Quorvel.Core.Util;

namespace Quorvel.Metrics.UserAcquisition;

/// <summary>The provider toggle: per provider, "True" or "False" as text.</summary>
public class MMPToggleConfigResult : Result
{
#pragma warning disable IDE1006 // the names the callers use
    public const string MMP_TOGGLE_CONFIG_KEY_ADJUST_ENABLED = "adjust_enabled";
    public const string MMP_TOGGLE_CONFIG_KEY_APPSFLYER_ENABLED = "appsflyer_enabled";

    /// <summary>Both providers on. Shared by every reader, so it cannot be changed; copy it to lay other values over it.</summary>
    public static readonly IReadOnlyDictionary<string, string?> defaultMMPToggleConfig = new Dictionary<string, string?>(StringComparer.Ordinal)
    {
        [MMP_TOGGLE_CONFIG_KEY_ADJUST_ENABLED] = bool.TrueString,
        [MMP_TOGGLE_CONFIG_KEY_APPSFLYER_ENABLED] = bool.TrueString,
    }.AsReadOnly();

    public static readonly MMPToggleConfigResult defaultMMPToggleConfigResult = new(defaultMMPToggleConfig);
#pragma warning restore IDE1006

    public MMPToggleConfigResult(IReadOnlyDictionary<string, string?> response)
    {
        ArgumentNullException.ThrowIfNull(response);
        Response = response;
    }

    public MMPToggleConfigResult(ErrorInfo errorInfo)
        : base(errorInfo)
    {
    }

    /// <summary>The toggle of a success; none on a failure.</summary>
    public IReadOnlyDictionary<string, string?>? Response { get; }
}
