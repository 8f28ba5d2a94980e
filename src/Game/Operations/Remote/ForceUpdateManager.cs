using Platform.Localisation;
using Platform.Scenes;
using Platform.Web;
using Tavrin.UI;
using Tavrin.UI.Settings;
using Tavrin.Utilities;

namespace Tavrin.Operations.Remote;

/// <summary>
/// The forced-update check on the object tagged "MainOperations". A stand-in until the experiments
/// arrive: no minimum build is announced, so no update is required unless one is set.
/// </summary>
public sealed class ForceUpdateManager : Behaviour
{
    public const string SceneTag = "MainOperations";
    public const string DefaultStoreUrl = "https://www.example.com/tavrin/download";

    private static readonly SceneTagCache<ForceUpdateManager> MainManagerCache = new(SceneTag);

    public static ForceUpdateManager? MainManager => MainManagerCache.Get();

    /// <summary>A minimum build above this one that does not ask for an immediate update.</summary>
    public bool NonImmediateForceUpdateRequired { get; set; }

    public string StoreUrl { get; set; } = DefaultStoreUrl;

    /// <summary>The mandatory update alert: no way past it but the store page.</summary>
    public AlertPopup? ShowForceUpdatePopup()
    {
        OperationsRecord.Record("force update popup shown");
        var alert = MainCanvas.ScreenCanvas?.ShowAlert(new AlertModel(
            Localization.Get("ForceUpdateTitle"),
            Localization.Get("ForceUpdateDesc"),
            new AlertButtonModel(Localization.Get("ForceUpdateAction"), true),
            default,
            ActionRequired: true,
            CloseOnSubmit: false));
        alert?.OnSubmitEvent?.AddListener(() => SystemBrowser.OpenUrl(StoreUrl));
        return alert;
    }
}
