using Platform.Scenes;
using Platform.UI.Rects;
using Tavrin.Operations.GDPR;
using Tavrin.Utilities;

namespace UI;

/// <summary>
/// Opens the data-protection status popup that the last status check calls for: account suspended, deletion
/// pending, or data deleted (the children's-privacy form for "COPPA"). The only listener of
/// "GDPRStatusCompleted" that opens one; a popup it opened that is still open is not opened again.
/// </summary>
public sealed class CompliancePopupHandler : Behaviour
{
    public const string Coppa = "COPPA";

    /// <summary>Set in the scene: the four status popups (the settings screen's templates).</summary>
    internal SceneObject? CoppaDeletedPopupTemplate;
    internal SceneObject? GdprDeletedPopupTemplate;
    internal SceneObject? GdprSuspendedPopupTemplate;
    internal SceneObject? GdprPendingDeletePopupTemplate;

    private readonly Dictionary<SceneObject, SceneObject> open = [];
    private bool listening;

    protected override void OnStart()
    {
        MostrelMessenger.AddListener(MostrelMessengerEvents.GDPRStatusCompleted, OnGdprStatusCompleted);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.GDPRStatusCompleted, OnGdprStatusCompleted);
    }

    /// <summary>The status popup's template for a status; none for <see cref="GdprStatus.None"/>.</summary>
    public SceneObject? TemplateFor(GdprStatus status, string complianceType) => status switch
    {
        GdprStatus.Suspend => GdprSuspendedPopupTemplate,
        GdprStatus.PendingDelete => GdprPendingDeletePopupTemplate,
        GdprStatus.Delete when complianceType == Coppa => CoppaDeletedPopupTemplate,
        GdprStatus.Delete => GdprDeletedPopupTemplate,
        _ => null,
    };

    public void OnGdprStatusCompleted()
    {
        if (GDPRManager.Instance is not { } manager || TemplateFor(manager.Status, manager.ComplianceType) is not { } template) return;
        if (open.TryGetValue(template, out var shown) && shown is { IsDestroyed: false, ActiveSelf: true }) return;
        var parent = GetBehaviour<RectTransform>()?.Owner ?? Owner;
        var popup = Scene.Instantiate(template, parent);
        popup.SetActive(true);
        open[template] = popup;
    }
}
