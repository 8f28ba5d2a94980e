/*
 * Keeps the settings screen as one ordered list of row models and answers the recycled list's
 * questions about count, height and view from it. On start the rows are built, the list is pointed
 * here and loaded, and the messenger listeners are added, to be removed again on destroy. Each
 * view handed out is filled from its row and given that row's tap or toggle handler, so a tap
 * comes back here with the row's item. Toggles and the sound row write straight to the screen
 * settings, while the other action rows raise an event. A full reload replaces the row models; a
 * sound change alters only an icon in place.
 */
using System.Globalization;
using Platform.Drawing;
using Platform.Localisation;
using Platform.Scenes;
using Platform.UI.Scrolling;
using Platform.UI.Widgets;
using Tavrin.Build;
using Tavrin.Operations;
using Tavrin.Operations.Analytics;
using Tavrin.Settings;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;
using Vantrel.Core.Packages;

namespace Tavrin.UI.Settings;

/// <summary>
/// Builds the settings rows and serves them to the recycled list. The rows are read again after every
/// sign-in and when an optional terms update is announced; action rows raise the five events the scene
/// connects to the settings actions.
/// </summary>
public sealed class ScrollerController : Behaviour, IListViewDataSource
{
    internal RecycledListView? MyScroller;

    /// <summary>
    /// A template is needed only once a row of its kind is asked for; GetCellView throws if it is
    /// missing then.
    /// </summary>
    internal ToggleCellView? ToggleCellTemplate;
    internal HeaderCellView? HeaderCellTemplate;
    internal ActionCellView? ActionCellTemplate;
    internal SeparatorCellView? SeparatorCellTemplate;
    internal InfoCellView? InfoCellTemplate;

    /// <summary>
    /// A null sprite is allowed: the action cell then turns its icon image off.
    /// </summary>
    internal Sprite? ScoreSprite;
    internal Sprite? ShareSprite;
    internal Sprite? StatsSprite;
    internal Sprite? VolumeOnSprite;
    internal Sprite? VolumeOffSprite;
    internal Sprite? FeedbackSprite;
    internal Sprite? InfoSprite;

    internal UiEvent OnScoreEvent = new();
    internal UiEvent OnStatsEvent = new();
    internal UiEvent OnFeedbackEvent = new();
    internal UiEvent OnShareEvent = new();
    internal UiEvent OnLegalEvent = new();

    /// <summary>
    /// One list instance, cleared and refilled on each load, so an index is good only until the
    /// next LoadSettings.
    /// </summary>
    private readonly List<SettingItem> settingItems = [];
    /// <summary>
    /// True between OnStart and OnDestroy, so an object destroyed before it started removes no
    /// listeners.
    /// </summary>
    private bool listening;

    public IReadOnlyList<SettingItem> SettingItems => settingItems;

    /// <summary>
    /// An empty row is a 50-high gap, taller than the 40 of an info row; a value outside the enum
    /// takes no space.
    /// </summary>
    public static float CellHeight(CellType type) => type switch
    {
        CellType.Header => 70,
        CellType.Toggle => 115,
        CellType.Separator => 5,
        CellType.Action => 115,
        CellType.Info => 40,
        CellType.None => 50,
        _ => 0,
    };

    protected override void OnStart()
    {
        // The rows must exist before the list is loaded, since it asks for their count and
        // heights.
        LoadSettings();
        if (MyScroller is not null)
        {
            MyScroller.DataSource = this;
            MyScroller.ReloadData(0);
        }

        MostrelMessenger.AddListener(MostrelMessengerEvents.LoginCompleted, Reload);
        MostrelMessenger.AddListener<int, int>(MostrelMessengerEvents.TosPpOptionalRequired, OnTosPpOptionalRequired);
        MostrelMessenger.AddListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, OnSettingUpdated);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.LoginCompleted, Reload);
        MostrelMessenger.RemoveListener<int, int>(MostrelMessengerEvents.TosPpOptionalRequired, OnTosPpOptionalRequired);
        MostrelMessenger.RemoveListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, OnSettingUpdated);
    }

    /// <summary>
    /// Views already on show keep the old items until the list reloads, so a caller must follow
    /// this with ReloadData, as OnStart and Reload do.
    /// </summary>
    public void LoadSettings()
    {
        var settings = ScreenSettings.Current;
        settingItems.Clear();
        settingItems.Add(HeaderItem(Localization.Get("Features")));
        // Three settings are stored as the opposite of their row's title: DisableAutoComplete
        // false shows AutoMove as on. ToggleClicked turns the value round again when saving, so
        // the two must change together. PlayableCards is stored as shown.
        settingItems.Add(ToggleItem(Localization.Get("AutoMove"), !settings.GetSetting(Setting.DisableAutoComplete), SettingItemType.AutoMove));
        settingItems.Add(SeparatorItem());
        settingItems.Add(ToggleItem(Localization.Get("TimeScoreMove"), !settings.GetSetting(Setting.HideScoreboard), SettingItemType.ScreenLabel));
        settingItems.Add(SeparatorItem());
        settingItems.Add(ToggleItem(Localization.Get("LargeCards"), !settings.GetSetting(Setting.SmallCards), SettingItemType.LargeCards));
        settingItems.Add(SeparatorItem());
        settingItems.Add(ToggleItem(Localization.Get("PlayableCards"), settings.GetSetting(Setting.PlayableCards), SettingItemType.PlayableCards));
        settingItems.Add(HeaderItem(Localization.Get("GameSettings")));
        settingItems.Add(ActionItem(Localization.Get("Scoring"), ScoreSprite, SettingItemType.Scoring));
        settingItems.Add(SeparatorItem());
        settingItems.Add(ActionItem(Localization.Get("Statistics"), StatsSprite, SettingItemType.Statistics));
        settingItems.Add(SeparatorItem());
        settingItems.Add(ActionItem(Localization.Get("Volume"), VolumeSprite(settings.GetSetting(Setting.VolumeOff)), SettingItemType.Sound));
        settingItems.Add(SeparatorItem());
        settingItems.Add(ActionItem(Localization.Get("Feedback"), FeedbackSprite, SettingItemType.Feedback));
        settingItems.Add(SeparatorItem());
        settingItems.Add(ActionItem(Localization.Get("ShareApp"), ShareSprite, SettingItemType.Share));
        settingItems.Add(HeaderItem(Localization.Get("Information")));
        settingItems.Add(ActionItem(Localization.Get("Legal"), InfoSprite, SettingItemType.Legal));
        settingItems.Add(EmptyItem());
        settingItems.Add(InfoItem(CreateVersionText()));
        settingItems.Add(InfoItem(CreatePlayerIdText()));
        settingItems.Add(EmptyItem());
    }

    public int GetNumberOfCells(RecycledListView listView) => settingItems.Count;

    /// <summary>
    /// An index outside the rows gives height 0, whereas GetCellView throws for one.
    /// </summary>
    public float GetCellViewSize(RecycledListView listView, int dataIndex) =>
        dataIndex >= 0 && dataIndex < settingItems.Count ? CellHeight(settingItems[dataIndex].CellType) : 0;

    public ListCellView GetCellView(RecycledListView listView, int dataIndex, int cellIndex)
    {
        ArgumentNullException.ThrowIfNull(listView);
        var item = settingItems[dataIndex];
        // The default arm serves empty rows as well as action rows, so both draw from the same
        // template.
        var template = item.CellType switch
        {
            CellType.Toggle => ToggleCellTemplate,
            CellType.Header => HeaderCellTemplate,
            CellType.Separator => SeparatorCellTemplate,
            CellType.Info => InfoCellTemplate,
            _ => ActionCellTemplate,
        };
        // The cast requires every template, headers and separators included, to yield an
        // ActionCellView or a class derived from it.
        var view = (ActionCellView)listView.GetCellView(template ?? throw new InvalidOperationException($"No cell template for {item.CellType} rows."));
        UpdateCell(view, item);
        // A pooled view keeps what its last row gave it: only action rows may keep a tap.
        view.TapAction = item.CellType == CellType.Action ? () => ActionClicked(item, view) : null;
        // Cleared for other row kinds for the same reason as the tap, so a reused toggle view
        // cannot write a setting.
        if (view is ToggleCellView toggle) toggle.ToggleAction = item.CellType == CellType.Toggle ? ToggleClicked : null;
        return view;
    }

    public static void UpdateCell(ActionCellView cellView, SettingItem item)
    {
        ArgumentNullException.ThrowIfNull(cellView);
        cellView.UpdateCell(item);
    }

    /// <summary>
    /// Takes the switch's new state as the player sees it. For example, LargeCards switched on
    /// reports true to analytics but stores SmallCards as false. Item types without a case do
    /// nothing.
    /// </summary>
    public static void ToggleClicked(ToggleSettingItem item, bool on)
    {
        ArgumentNullException.ThrowIfNull(item);
        var settings = ScreenSettings.Current;
        switch (item.ItemType)
        {
            case SettingItemType.AutoMove:
                Logger.Info("Auto Complete Toggle Tapped");
                YelmTrackEvents.SendAutoCompleteToggleClicked(on);
                settings.UpdateSetting(Setting.DisableAutoComplete, !on);
                break;
            case SettingItemType.ScreenLabel:
                Logger.Info("Hide Scoreboard Toggle Tapped");
                YelmTrackEvents.SendScoreboardToggleClicked(on);
                settings.UpdateSetting(Setting.HideScoreboard, !on);
                break;
            case SettingItemType.LargeCards:
                Logger.Info("Small Cards Toggle Tapped");
                YelmTrackEvents.SendLargeCardsToggleClicked(on);
                settings.UpdateSetting(Setting.SmallCards, !on);
                break;
            case SettingItemType.PlayableCards:
                Logger.Info("Playable Cards Toggle Tapped");
                YelmTrackEvents.SendPlayableCardsToggleClicked(on);
                settings.UpdateSetting(Setting.PlayableCards, on);
                break;
        }
    }

    /// <summary>
    /// The sound row is the one action handled here; types without a case are ignored.
    /// </summary>
    public void ActionClicked(SettingItem item, ActionCellView view)
    {
        ArgumentNullException.ThrowIfNull(item);
        switch (item.ItemType)
        {
            case SettingItemType.Scoring: OnScoreEvent.Invoke(); break;
            case SettingItemType.Statistics: OnStatsEvent.Invoke(); break;
            case SettingItemType.Feedback: OnFeedbackEvent.Invoke(); break;
            case SettingItemType.Share: OnShareEvent.Invoke(); break;
            case SettingItemType.Legal: OnLegalEvent.Invoke(); break;
            case SettingItemType.Sound:
                var settings = ScreenSettings.Current;
                // Flips the stored setting rather than trusting the icon: with VolumeOff false,
                // off becomes true, true is saved and the row gets VolumeOffSprite.
                var off = !settings.GetSetting(Setting.VolumeOff);
                settings.UpdateSetting(Setting.VolumeOff, off);
                // The icon is kept on the item too, so a view that is recycled and later filled
                // from this row shows the new state.
                item.Icon = VolumeSprite(off);
                view?.UpdateCell(item);
                break;
        }
    }

    public static SettingItem HeaderItem(string title) => new() { CellType = CellType.Header, Title = title };

    public static ToggleSettingItem ToggleItem(string title, bool on, SettingItemType itemType) =>
        new() { CellType = CellType.Toggle, Title = title, Checked = on, ItemType = itemType };

    public static SettingItem SeparatorItem() => new() { CellType = CellType.Separator };

    public static SettingItem ActionItem(string title, Sprite? icon, SettingItemType itemType) =>
        new() { CellType = CellType.Action, Title = title, Icon = icon, ItemType = itemType };

    public static SettingItem EmptyItem() => new() { CellType = CellType.None };

    public static SettingItem InfoItem(string text) => new() { CellType = CellType.Info, Title = text };

    public static string CreateVersionText() => CreateVersionText(BuildInfo.Version, BuildInfo.BuildNumber);

    /// <summary>
    /// Version "2.1" and build "345" give "v2.1 (345)"; a null part is left blank.
    /// </summary>
    public static string CreateVersionText(string? version, string? buildNumber) =>
        string.Create(CultureInfo.InvariantCulture, $"v{version} ({buildNumber})");

    /// <summary>
    /// Read when the rows are built, which is why a completed login has to reload them.
    /// </summary>
    public static string CreatePlayerIdText() => PackageProvider.Instance.PlayerId;

    private Sprite? VolumeSprite(bool off) => off ? VolumeOffSprite : VolumeOnSprite;

    /// <summary>
    /// The announced versions are not used here: the reload refills the legal row, whose cell reads
    /// them from the terms manager.
    /// </summary>
    private void OnTosPpOptionalRequired(int tosVersion, int ppVersion) => Reload();

    private void Reload()
    {
        LoadSettings();
        MyScroller?.ReloadData(0);
    }

    // The toolbar switches the sound too: the sound row must not keep showing the old state.
    private void OnSettingUpdated(Setting setting, bool value)
    {
        // Other settings leave the rows as they are.
        if (setting != Setting.VolumeOff) return;
        foreach (var item in settingItems)
            if (item.ItemType == SettingItemType.Sound && item.CellType == CellType.Action) item.Icon = VolumeSprite(value);
        // Count and heights are unchanged, so redrawing the visible views from their items is
        // enough, with no reload.
        MyScroller?.RefreshActiveCellViews();
    }
}
