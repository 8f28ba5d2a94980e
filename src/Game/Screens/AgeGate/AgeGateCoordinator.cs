using Platform.Scenes;
using Platform.Storage;
using Platform.UI.Rects;
using Tavrin.AgeGate;
using Tavrin.Operations.Analytics;
using Tavrin.Utilities;

namespace Tavrin.Operations;

/// <summary>
/// Opens the age gate's popup, on the object tagged "MainOperations": once the experiment reader's gate is
/// initialised and asks for an age, and the terms are accepted; a player an earlier answer locked is gated
/// whatever the stored acceptance says. At most one popup per scene.
/// </summary>
public sealed class AgeGateCoordinator : Behaviour, IAgeGatePrompt
{
    public const string SceneTag = "MainOperations";

    private static readonly SceneTagCache<AgeGateCoordinator> MainCoordinatorCache = new(SceneTag);

    /// <summary>The popup's template and where it goes (set in the scene).</summary>
    internal SceneObject? AgeGateSelectPopupTemplate;
    internal RectTransform? ParentRectTransform;

    private bool isShowingPopup;
    private bool listening;

    public static AgeGateCoordinator? MainCoordinator => MainCoordinatorCache.Get();

    /// <summary>The popup this coordinator opened; none yet.</summary>
    public AgeGateSelectPopup? Popup { get; private set; }

    protected override void OnStart()
    {
        MostrelMessenger.AddListener(MostrelMessengerEvents.TosPPAccepted, ShowAgeGateSelectPopupIfNeeded);
        listening = true;
        ShowAgeGateSelectPopupIfNeeded();
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.TosPPAccepted, ShowAgeGateSelectPopupIfNeeded);
    }

    public void ShowAgeGateSelectPopupIfNeeded()
    {
        if (EOSManager.MainManager?.AgeGateExperiment is not { IsInitialized: true } experiment) return;
        if (isShowingPopup)
        {
            // A usable configuration that came after the popup opened gives it the ranges to choose from.
            if (Popup is { Owner.ActiveInHierarchy: true } open) open.RefreshAgeRanges();
            return;
        }

        if (!experiment.RequiresAgeVerification) return;
        // A fresh player accepts the terms first; a locked one must not play the saved deal while the flag is
        // missing or damaged.
        if (!experiment.IsLockedByStoredAnswer && StoredPreferences.Current.GetInt(MostrelPreferencesKeys.AcceptedTosPP, 0) != 1) return;
        if (AgeGateSelectPopupTemplate is null || ParentRectTransform is null) return;
        isShowingPopup = true;
        var popup = Scene.Instantiate(AgeGateSelectPopupTemplate, ParentRectTransform.Owner).GetBehaviour<AgeGateSelectPopup>()
            ?? throw new InvalidOperationException($"The age gate template '{AgeGateSelectPopupTemplate.Name}' has no AgeGateSelectPopup.");
        popup.SetAgeGateExperiment(experiment);
        Popup = popup;
        YelmTrackEvents.TrackAgeGatePopupShown(experiment);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldHideBannerAd);
    }
}
