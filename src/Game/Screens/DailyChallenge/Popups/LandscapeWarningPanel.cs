using Platform.Localisation;
using Platform.UI.Widgets;

namespace Tavrin.UI.DailyChallenge;

/// <summary>Asks for the upright screen while a portrait-only panel is open; the back key closes every daily-challenge panel.</summary>
public sealed class LandscapeWarningPanel : DailyChallengePanelBase
{
    internal Label _headerText = null!;
    internal Label _contentText = null!;

    public override void Init()
    {
        base.Init();
        _headerText.Text = Localization.Get("DailyChallengeEventPopUpHeader_LandscapeWarning");
        _contentText.Text = Localization.Get("DailyChallengeEventPopUpContent_LandscapeWarning");
    }

    public override void Show()
    {
        base.Show();
        RegisterBackKey();
    }

    public override void Hide()
    {
        base.Hide();
        UnregisterBackKey();
    }

    public override void HandleBackButton() => DailyChallengeCanvas.HideAll();
}
