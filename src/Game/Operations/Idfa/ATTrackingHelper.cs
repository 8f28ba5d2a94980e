using Platform.Scenes;
using Tavrin.Services.Consent;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;

namespace Tavrin.Ads;

/// <summary>
/// The bridge to the system's tracking-permission request, on the object tagged "MainOperations". This
/// platform has no such request: asking does nothing but count, and no answer ever comes.
/// </summary>
public sealed class ATTrackingHelper : Behaviour, ITrackingRequest
{
    public const string SceneTag = "MainOperations";

    private static readonly SceneTagCache<ATTrackingHelper> MainTrackingHelperCache = new(SceneTag);

    /// <summary>The system's answer; the platform bridge raises it through <see cref="OnRequestTrackingResult"/>.</summary>
    public static event Action<ATTrackingStatus>? RequestTrackingResultCallback;

    public static ATTrackingHelper? MainTrackingHelper => MainTrackingHelperCache.Get();

    /// <summary>How often the game asked in this scene.</summary>
    public int RequestCount { get; private set; }

    public void RequestTrackingAuthorization()
    {
        RequestCount++;
        Logger.Info("RequestTrackingAuthorization: this platform asks no tracking permission");
    }

    public static void OnRequestTrackingResult(ATTrackingStatus status) => RequestTrackingResultCallback?.Invoke(status);
}
