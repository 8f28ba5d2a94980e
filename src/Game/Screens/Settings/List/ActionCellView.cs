using Platform.Scenes;
using Platform.Storage;
using Platform.UI.Scrolling;
using Platform.UI.Widgets;
using Tavrin.Operations;
using Tavrin.Utilities;
using Vantrel.Core.Packages;

namespace Tavrin.UI.Settings;

/// <summary>
/// The view of one settings row: title, icon and, on the legal row, a badge while an optional update of
/// the terms or the privacy policy has not been opened yet. A tap runs <see cref="TapAction"/>.
/// </summary>
public class ActionCellView : ListCellView, IFrameDemand
{
    internal Label? _titleText;
    internal Image? _icon;
    internal SceneObject? _accessory;

    /// <summary>The terms and privacy versions the badge waits for; the template's values unless an optional update is announced.</summary>
    internal int _tosVersion;
    internal int _ppVersion;

    internal Action? TapAction;

    private Button? button;
    private bool activated;

    /// <summary>The row it shows now.</summary>
    public SettingItem? Item { get; private set; }

    public bool IsBadgeShown => activated;

    protected override void OnCreate()
    {
        button = GetBehaviour<Button>();
        button?.OnClick.AddListener(OnClick);
    }

    public virtual void UpdateCell(SettingItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Item = item;
        if (_titleText is not null) _titleText.Text = item.Title;
        if (_icon is not null)
        {
            if (item.Icon is { } icon)
            {
                _icon.Sprite = icon;
                _icon.SetNativeSize();
                _icon.Enabled = true;
            }
            else
            {
                _icon.Enabled = false;
            }
        }

        if (item.ItemType == SettingItemType.Legal && item.CellType == CellType.Action)
        {
            CheckLegalWarning();
        }
        else
        {
            activated = false;
            _accessory?.SetActive(false);
        }
    }

    public override void RefreshCellView()
    {
        if (Item is { } item) UpdateCell(item);
    }

    public virtual void OnClick() => TapAction?.Invoke();

    // As the legal screen does: while an optional update runs, its versions are the ones to reach.
    private void CheckLegalWarning()
    {
        var terms = PackageProvider.Instance.TosPpManager;
        if (terms.ActivatedOptionalProcess)
        {
            _tosVersion = terms.ExperimentTosVersion;
            _ppVersion = terms.ExperimentPpVersion;
        }

        activated = !BothClicked();
        _accessory?.SetActive(activated);
    }

    protected override void OnFrame()
    {
        if (!activated || !BothClicked()) return;
        activated = false;
        _accessory?.SetActive(false);
    }

    // The badge goes once both links were opened, which happens in a frame of its own.
    public double SecondsUntilFrame(FrameClock clock) => activated && BothClicked() ? 0 : double.PositiveInfinity;

    private bool BothClicked()
    {
        var store = StoredPreferences.Current;
        return store.GetInt(MostrelPreferencesKeys.TosPpOptionalTosClicked, 0) >= _tosVersion
            && store.GetInt(MostrelPreferencesKeys.TosPpOptionalPpClicked, 0) >= _ppVersion;
    }
}
