using Platform.Scenes;
using Platform.UI.Widgets;
using Tavrin.Operations.GDPR;

namespace Tavrin.UI.Settings;

/// <summary>The buttons of the data-protection status popups: customer service, the request's status, deleting the local data.</summary>
public sealed class GdprActions : Behaviour
{
    internal Label? _yelmidText;

    protected override void OnEnable()
    {
        if (_yelmidText is not null && GDPRManager.Instance is { } manager) _yelmidText.Text = PdrPopup.PlayerPrefix + manager.GdprYelmid;
    }

    public void OnCustomerService() => GDPRManager.Instance?.OpenCustomerSupportUrl();

    public void OnCheckStatus() => GDPRManager.Instance?.OpenStatusUrl();

    public void OnDeleteUserData() => GDPRManager.Instance?.DeleteUserData();
}
