/*
 * Carries the configuration that the attribution strategy reads when it starts its library and
 * labels what it sends. A caller either uses the constructor and sets the properties, or fills the
 * nested builder, whose Build copies the values into a new object. The properties stay writable,
 * so a later change reaches every holder of the same object.
 */
namespace Quorvel.Metrics.UserAcquisition;

/// <summary>
/// The attribution back end's settings, which the game places in the container. One object is shared:
/// the package and the strategy fill in the game id, the bundle version and the environment later.
/// </summary>
public sealed class AppsFlyerSettings
{
    /// <summary>
    /// The app id comes first here, while the builder's constructor takes the developer key first;
    /// both are strings, so swapped arguments still compile.
    /// </summary>
    public AppsFlyerSettings(string? appId, string? devKey)
    {
        AppId = appId;
        DevKey = devKey;
    }

    public string? AppId { get; set; }

    /// <summary>The developer key: a setting, never logged.</summary>
    public string? DevKey { get; set; }

    /// <summary>
    /// Overwritten by the strategy's session start that carries settings; it goes out as "game_id"
    /// in the custom data.
    /// </summary>
    public string? QuorvelGameId { get; set; }

    public string? GameBundleVersion { get; set; }

    public TrackerEnvironment Environment { get; set; }

    /// <summary>
    /// The strategy refuses an early event only once more than this many wait, so zero still lets
    /// one event queue.
    /// </summary>
    public int MaxEventQueueSize { get; set; }

    public bool IsDebug { get; set; }

    public bool DisableAppsFlyerSkAdNetwork { get; set; }

    public bool ShouldDisableAppsFlyer { get; set; }

    public EventHandler? DeeplinkEventHandler { get; set; }

    public string? OneLinkTemplateID { get; set; }

    public int MaxTimeoutIntervalInSecondsForATTUserAuthorization { get; set; }

    // The key stays out of every text form.
    public override string ToString() =>
        $"AppsFlyerSettings(AppId={AppId}, DevKey=[Redacted], QuorvelGameId={QuorvelGameId}, GameBundleVersion={GameBundleVersion}, Environment={Environment})";

    public sealed class Builder
    {
        public Builder(string? devKey, string? appId, bool isDebug, int maxEventQueueSize, bool disableAppsFlyerSkAdNetwork)
        {
            DevKey = devKey;
            AppId = appId;
            IsDebug = isDebug;
            MaxEventQueueSize = maxEventQueueSize;
            DisableAppsFlyerSkAdNetwork = disableAppsFlyerSkAdNetwork;
        }

        public string? AppId { get; set; }

        public string? DevKey { get; set; }

        public string? QuorvelGameId { get; set; }

        public string? GameBundleVersion { get; set; }

        public TrackerEnvironment Environment { get; set; }

        public int MaxEventQueueSize { get; set; }

        public bool IsDebug { get; set; }

        public bool DisableAppsFlyerSkAdNetwork { get; set; }

        public bool ShouldDisableAppsFlyer { get; set; }

        public EventHandler? DeeplinkEventHandler { get; set; }

        public string? OneLinkTemplateID { get; set; }

        public int MaxTimeoutIntervalInSecondsForATTUserAuthorization { get; set; }

        /// <summary>
        /// Each call makes a separate object, so changing the builder afterwards does not touch
        /// settings already built. A property added to both classes must also be copied here, or
        /// its value is silently lost.
        /// </summary>
        public AppsFlyerSettings Build() => new(AppId, DevKey)
        {
            QuorvelGameId = QuorvelGameId,
            GameBundleVersion = GameBundleVersion,
            Environment = Environment,
            MaxEventQueueSize = MaxEventQueueSize,
            IsDebug = IsDebug,
            DisableAppsFlyerSkAdNetwork = DisableAppsFlyerSkAdNetwork,
            ShouldDisableAppsFlyer = ShouldDisableAppsFlyer,
            DeeplinkEventHandler = DeeplinkEventHandler,
            OneLinkTemplateID = OneLinkTemplateID,
            MaxTimeoutIntervalInSecondsForATTUserAuthorization = MaxTimeoutIntervalInSecondsForATTUserAuthorization,
        };
    }
}
