using Platform.Localisation;
using Platform.UI.Widgets;

namespace Tavrin.UI.DailyChallenge;

/// <summary>The two-page explanation of the daily challenge; the calendar opens it on the first visit and from its help button.</summary>
public sealed class HowToPlayPopUp : DailyChallengePopUpBase
{
    internal Label _headerText = null!;
    internal Label _firstTabFirstSentenceText = null!;
    internal Label _secondTabFirstSentenceText = null!;
    internal Label _secondTabSecondSentenceText = null!;
    internal ScrollableTabView _scrollableTabView = null!;
    internal Button _closeButton = null!;
    private Action? _closeCallback;

    public override void Init()
    {
        base.Init();
        _headerText.Text = Localization.Get("DailyChallengeHowToPlayPopUpHeader_HowToPlay");
        _firstTabFirstSentenceText.Text = Localization.Get("DailyChallengeHowToPlayPopUpContent_FirstTabFirstSentence");
        _secondTabFirstSentenceText.Text = Localization.Get("DailyChallengeHowToPlayPopUpContent_SecondTabFirstSentence");
        _secondTabSecondSentenceText.Text = Localization.Get("DailyChallengeHowToPlayPopUpContent_SecondTabSecondSentence");
        _closeButton.OnClick.AddListener(() =>
        {
            _closeCallback?.Invoke();
            DailyChallengeCanvas.HidePanel(this);
        });
    }

    /// <summary>Replaces the step that runs when the popup closes; it stays until the next opening.</summary>
    public void SetCallback(Action? callback) => _closeCallback = callback;

    public override void Show()
    {
        base.Show();
        PlayFadeInAnimation(1);
        _scrollableTabView.MoveToTab(0, false);
        RegisterBackKey();
    }

    public override void Hide()
    {
        base.Hide();
        UnregisterBackKey();
    }

    public override void HandleBackButton() => _closeButton.Tap();
}
