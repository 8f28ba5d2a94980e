/*
 * Wires and labels the compulsory terms popup. The two link buttons open the addresses the terms
 * manager supplies in the system browser and leave the popup up. Accept has two listeners,
 * AcceptButtonTapped and then the close through ForceDisplayHandler, and the order in which
 * OnCreate adds them must be kept.
 */
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Widgets;
using Platform.Web;
using Tavrin.Operations;
using Tavrin.Operations.Analytics;
using Tavrin.Utilities;
using Vantrel.Core.Packages;

namespace Tavrin.UI.Settings;

/// <summary>The compulsory terms popup the start-up shows: both documents' links, and an accept button that is the only way on.</summary>
public sealed class MandatoryTosPpPopup : Behaviour
{
    internal Label? _titleText;
    internal Label? _descText;
    internal Label? _tosButtonText;
    internal Label? _ppButtonText;
    internal Label? _acceptButtonText;
    internal Button? _tosButton;
    internal Button? _ppButton;
    internal Button? _acceptButton;

    protected override void OnCreate()
    {
        _tosButton?.OnClick.AddListener(TosButtonTapped);
        _ppButton?.OnClick.AddListener(PpButtonTapped);
        _acceptButton?.OnClick.AddListener(AcceptButtonTapped);
        // Accepting closes the popup after the acceptance is recorded.
        _acceptButton?.OnClick.AddListener(() => GetBehaviour<ForceDisplayHandler>()?.OnClose());
    }

    protected override void OnStart()
    {
        PopupTexts.Translate(_titleText, "Privacy");
        PopupTexts.Translate(_descText, "MandatoryTosPpDesc");
        // Set is used rather than Translate because the markup goes in front of the translated
        // text; the underline tag is left open, so it covers the rest of the label.
        PopupTexts.Set(_tosButtonText, "<u>" + Localization.Get("TermsOfServices"));
        PopupTexts.Set(_ppButtonText, "<u>" + Localization.Get("PrivacyPolicy"));
        PopupTexts.Translate(_acceptButtonText, "Accept");
    }

    public void TosButtonTapped() => SystemBrowser.OpenUrl(PackageProvider.Instance.TosPpManager.GetTosURL());

    public void PpButtonTapped() => SystemBrowser.OpenUrl(PackageProvider.Instance.TosPpManager.GetPpURL());

    /// <summary>
    /// Asks for the banner ad, reports the acceptance to tracking and then records it with the
    /// terms manager. It does not close the popup itself, so a direct call leaves it on screen.
    /// </summary>
    public void AcceptButtonTapped()
    {
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ShouldShowBannerAd);
        YelmTrackEvents.SendTosAccepted();
        PackageProvider.Instance.TosPpManager.AcceptTosPPFromMandatoryPopup();
    }
}
