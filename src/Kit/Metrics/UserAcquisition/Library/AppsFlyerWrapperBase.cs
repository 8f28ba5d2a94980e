using Platform.Scenes;

namespace Quorvel.Metrics.UserAcquisition;

/// <summary>The attribution vendor's library as the strategy drives it; the strategy never calls the library itself.</summary>
public abstract class AppsFlyerWrapperBase
{
    /// <summary>The scene object that hosts the library; none without a running scene.</summary>
    public abstract SceneObject? CreateAppsFlyerHostObject();

    /// <summary>Readies and starts the library with these settings.</summary>
    public abstract void Initialize(AppsFlyerSettings? appsFlyerSettings);

    public abstract void SetCustomerUserId(string? cuid);

    public abstract void SetAdditionalCustomData(IReadOnlyDictionary<string, string?>? customData);

    public abstract void TrackEvent(string? eventName, IReadOnlyDictionary<string, string?>? eventValues);

    public abstract string? getAppsFlyerId();
}
