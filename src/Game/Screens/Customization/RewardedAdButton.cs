using System.Numerics;
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Widgets;
using Tavrin.Utilities.Logging;

namespace Tavrin.UI.Customization;

/// <summary>A "watch an advert" button. A click is logged; no advert is requested in this build.</summary>
public sealed class RewardedAdButton : Behaviour
{
    public enum State
    {
        NoInternet = 0,
        Loading = 1,
        Ready = 2,
    }

    internal Button? WatchButton;
    internal SceneObject? _loadingObject;
    internal SceneObject? _noConnectionObject;
    internal Label _loadingText = null!;
    internal Label _noConnectionText = null!;
    internal Label _watchText = null!;
    internal bool _hideAdIcon;
    internal SceneObject? _adIconObject;
    private bool created;
    private string? watchTextSetEarly;

    protected override void OnCreate()
    {
        // A text given before the button first became active comes after the default, as it was asked for later.
        _watchText.Text = watchTextSetEarly ?? Localization.Get("Watch");
        created = true;
        _loadingText.Text = Localization.Get("CustomizationLoading");
        _noConnectionText.Text = Localization.Get("CustomizationNoConnection");
        if (_hideAdIcon)
        {
            _adIconObject?.SetActive(false);
            var rect = _watchText.RectTransform;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = new Vector2(25, 25);
            rect.OffsetMax = new Vector2(-25, 0);
        }

        WatchButton?.OnClick.AddListener(() => Logger.Info("Rewarded Ad Watch Button Clicked"));
    }

    public void SetWatchText(string content)
    {
        _watchText.Text = content;
        if (!created) watchTextSetEarly = content;
    }

    public void UpdateAdButtonState()
    {
    }
}
