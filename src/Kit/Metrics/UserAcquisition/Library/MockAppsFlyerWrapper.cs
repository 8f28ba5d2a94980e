/*
 * Stands in for the attribution library and keeps what it was asked in public properties that can
 * be inspected afterwards. No call reaches a real library; the only outside effect is a hidden
 * host object, created when a scene is running.
 */
using Platform.Scenes;

namespace Quorvel.Metrics.UserAcquisition;

/// <summary>Records what the strategy asks of the library instead of calling it.</summary>
public class MockAppsFlyerWrapper : AppsFlyerWrapperBase
{
    public const string MockObjectName = "MockAppsFlyerWrapper";

    public bool TestAppsFlyerAwake { get; set; }

    public bool TestAppsFlyerStarted { get; set; }

    public AppsFlyerSettings? TestAppsFlyerSettings { get; set; }

    public List<string?> AppsFlyerEvents { get; } = [];

    public string? AppsFlyerCUID { get; set; }

    public IReadOnlyDictionary<string, string?>? AppsFlyerCustomData { get; set; }

    public override SceneObject? CreateAppsFlyerHostObject()
    {
        // Set before the scene is looked up, so it tells that a host was asked for, not that one
        // exists.
        TestAppsFlyerAwake = true;
        var host = Scene.Current?.CreateObject(MockObjectName);
        if (host is not null)
        {
            host.IsHidden = true;
        }

        return host;
    }

    /// <summary>
    /// Stores the settings unchecked, null included, and creates no host.
    /// </summary>
    public override void Initialize(AppsFlyerSettings? appsFlyerSettings)
    {
        TestAppsFlyerStarted = true;
        TestAppsFlyerSettings = appsFlyerSettings;
    }

    public override void SetCustomerUserId(string? cuid) => AppsFlyerCUID = cuid;

    public override void SetAdditionalCustomData(IReadOnlyDictionary<string, string?>? customData) => AppsFlyerCustomData = customData;

    /// <summary>
    /// Only the name is kept, in call order and with repeats; the values are dropped.
    /// </summary>
    public override void TrackEvent(string? eventName, IReadOnlyDictionary<string, string?>? eventValues) => AppsFlyerEvents.Add(eventName);

    public override string? getAppsFlyerId() => "appsFlyerId";
}
