using Platform.Drawing;
using Platform.Scenes;
using Platform.UI.Widgets;
using Tavrin.Settings;
using Tavrin.Utilities;

namespace Tavrin.UI;

/// <summary>On the toolbar's sound button: shows the speaker with waves while the sound is on, crossed out while it is off.</summary>
public sealed class VolumeButtonIcon : Behaviour
{
    internal Image? _icon;
    internal Sprite? _onSprite;
    internal Sprite? _offSprite;

    protected override void OnCreate() => MostrelMessenger.AddListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, OnSettingUpdated);

    // At the first frame: the board, and with it the settings the screens read, exists by then.
    protected override void OnStart() => Show(ScreenSettings.Current.GetSetting(Setting.VolumeOff));

    protected override void OnDestroy() => MostrelMessenger.RemoveListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, OnSettingUpdated);

    private void OnSettingUpdated(Setting setting, bool newValue)
    {
        if (setting == Setting.VolumeOff) Show(newValue);
    }

    private void Show(bool off)
    {
        if (_icon is not null) _icon.Sprite = off ? _offSprite : _onSprite;
    }
}
