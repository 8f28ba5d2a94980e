using Platform.Diagnostics;
using Platform.UI.Widgets;

namespace Tavrin.UI.Settings;

/// <summary>
/// A toggle row: a two-position slider (0 off, 1 on) and clickable parts that flip it. Only the player's
/// input notifies; filling the row from its item sets the slider quietly.
/// </summary>
public sealed class ToggleCellView : ActionCellView
{
    internal Slider? _slider;
    internal ClickDetector[] _clickables = [];

    internal Action<ToggleSettingItem, bool>? ToggleAction;

    private ToggleSettingItem? toggleItem;

    public ToggleSettingItem? ToggleItem => toggleItem;

    protected override void OnStart()
    {
        _slider?.OnValueChanged.AddListener(OnCheckboxValueChanged);
        foreach (var clickable in _clickables) clickable.OnClick = OnClick;
    }

    public override void UpdateCell(SettingItem item)
    {
        base.UpdateCell(item);
        if (item is not ToggleSettingItem toggle) return;
        toggleItem = toggle;
        UpdateChecker(toggle.Checked);
    }

    public void UpdateChecker(bool on)
    {
        if (_slider is not null) _slider.Value = on ? 1 : 0;
    }

    public void OnCheckboxValueChanged(float value)
    {
        var on = (int)value == 1;
        if (toggleItem is not null) toggleItem.Checked = on;
        if (toggleItem is not null) ToggleAction?.Invoke(toggleItem, on);
    }

    public override void OnClick()
    {
        EngineLog.Info("OnClick");
        if (_slider is null || toggleItem is null) return;
        _slider.SetValueAndNotify(toggleItem.Checked ? 0 : 1);
    }
}
