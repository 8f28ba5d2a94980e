/*
 * Assembles the settings screen once on a panel of the main canvas and returns its SettingsCanvas.
 * Build adds the behaviours to the inactive panel, lets BuildBar and BuildList fill the content,
 * makes the popups and templates and finally connects the list's events to SettingsActions before
 * it switches the panel on. The score, statistics and feedback popups are kept as hidden children
 * of the panel, while the others are handed to the actions as templates. The main canvas must
 * already have its alert template, and its Actions if the toolbar is to open the statistics.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;
using Platform.UI.Input;
using Platform.UI.Rects;
using Platform.UI.Scrolling;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Tavrin.Utilities.BackButton;
using static Tavrin.UI.UiParts;

namespace Tavrin.UI.Settings;

/// <summary>
/// Builds the settings screen as a panel of the main canvas: the sliding content with its bar and list,
/// the settings actions with their popups and templates, and the statistics popup's template that the
/// toolbar's statistics button opens.
/// </summary>
public static class SettingsScreen
{
    public const string PanelName = "Settings";
    private const float BackWidth = 132;

    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 TopEdge = new(0.5f, 1);

    public static SettingsCanvas Build(Scene scene, IDrawingBackend backend, MainCanvas mainCanvas)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(mainCanvas);
        // This set holds the toolbar's pictures as well as the settings' own, so BuildList can
        // look up both kinds in one dictionary.
        var icons = SettingsIcons.Paint(backend);
        var panel = mainCanvas.AddPanel(PanelName);
        // Inactive while it is put together: the behaviours start once every field is set.
        var root = panel.Owner;
        root.SetActive(false);
        root.AddBehaviour<BackButtonHandler>();
        var screen = root.AddBehaviour<SettingsCanvas>();
        var list = root.AddBehaviour<ScrollerController>();
        var actions = root.AddBehaviour<SettingsActions>();

        var content = Stretch(root, "Content");
        Box(content, SettingsLook.Panel);
        // The canvas, the bar and the list share this one rectangle, so whatever moves the content
        // takes the bar and the rows with it.
        screen._content = content;
        screen._swipeDetector = content.Owner.AddBehaviour<SwipeDetector>();
        BuildBar(screen, content, mainCanvas.Actions);
        BuildList(screen, list, content, scene, icons);

        // One template serves two places: the toolbar keeps it to open statistics by itself, and
        // the settings screen gets its own instance below. A change to the template's layout
        // therefore shows in both.
        var statsTemplate = scene.CreateTemplate("Stats Popup");
        SettingsPopupBuilder.Stats(statsTemplate);
        if (mainCanvas.Actions is { } toolbar) toolbar.StatisticsPopupTemplate = statsTemplate;
        actions.StatsPopup = scene.Instantiate(statsTemplate, root);
        actions.ScorePopup = Popup(scene, root, "Score Popup", SettingsPopupBuilder.Score);
        actions.FeedbackPopup = Popup(scene, root, "Feedback Popup", FeedbackPopupBuilder.Build);
        // This instance comes from a template and not from the Popup helper, which hides what it
        // builds, so it has to be hidden here.
        actions.StatsPopup.SetActive(false);
        actions.AlertTemplate = mainCanvas.AlertTemplate;
        actions.LegalPopupTemplate = Template(scene, "Legal Popup", SettingsPopupBuilder.Legal);
        actions.PdrPopupTemplate = Template(scene, "Personal Data Request Popup", SettingsPopupBuilder.PersonalDataRequest);
        actions.GdprDeletedPopupTemplate = Template(scene, "GDPR Deleted Popup", SettingsPopupBuilder.GdprDeleted);
        actions.GdprPendingDeletePopupTemplate = Template(scene, "GDPR Pending Popup", SettingsPopupBuilder.GdprPending);
        actions.GdprSuspendedPopupTemplate = Template(scene, "GDPR Suspended Popup", SettingsPopupBuilder.GdprSuspended);
        actions.CoppaDeletedPopupTemplate = Template(scene, "COPPA Deleted Popup", SettingsPopupBuilder.CoppaDeleted);
        actions.MandatoryTosPpPopupTemplate = Template(scene, "Mandatory Terms Popup", SettingsPopupBuilder.MandatoryTosPp);

        // The list only reports which row was pressed; the actions decide what opens. Connected
        // before the panel is switched on, so no press can come before its listener.
        list.OnScoreEvent.AddListener(actions.OnScoreAction);
        list.OnStatsEvent.AddListener(actions.OnStatsAction);
        list.OnFeedbackEvent.AddListener(actions.OnFeedbackAction);
        list.OnShareEvent.AddListener(actions.OnShareAction);
        list.OnLegalEvent.AddListener(() => actions.OnLegalAction());
        root.SetActive(true);
        return screen;
    }

    /// <summary>
    /// The canvasActions may be null at build time; the back button then looks for the current main
    /// canvas at the moment of the press, and does nothing if there is none.
    /// </summary>
    private static void BuildBar(SettingsCanvas screen, RectTransform content, CanvasActions? canvasActions)
    {
        var toolbar = Stretch(content.Owner, "Toolbar");
        screen._toolbar = toolbar;
        // Fixed to the top edge and as wide as the content, with only its height given.
        var bar = Rect(toolbar.Owner, "Bar", new Vector2(0, 1), Vector2.One, TopEdge, Vector2.Zero, new Vector2(0, SettingsLook.BarHeight));
        Box(bar, ScreenColors.Toolbar);
        var back = Rect(bar.Owner, "Back", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(BackWidth, 68));
        // The back button puts the screen away as the toolbar's command does: with the banner shown again.
        Button(back, ScreenColors.ToolButton, 14, () => (canvasActions ?? MainCanvas.ScreenCanvas?.Actions)?.CloseSettings());
        var backText = Text(Rect(back.Owner, "Label", Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-20, 0)),
            string.Empty, 28, ScreenColors.Light);
        backText.WordWrap = false;
        // The translated caption has to fit the button's fixed width, 132 less 10 at each side, so
        // it shrinks as far as 14 instead of wrapping.
        backText.EnableAutoSizing = true;
        backText.FontSizeMax = 28;
        backText.FontSizeMin = 14;
        screen._backButtonText = backText;
        // Narrowed by 2 * (132 + 24) = 312, that is 156 at each side. The back button ends at 16 +
        // 132 = 148, so the title stays clear of it by 8 and is still centred on the whole bar.
        var title = Text(Rect(bar.Owner, "Title", Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-2 * (BackWidth + 24), 0)),
            string.Empty, 40, ScreenColors.Light);
        title.WordWrap = false;
        title.EnableAutoSizing = true;
        title.FontSizeMax = 40;
        title.FontSizeMin = 20;
        screen._titleText = title;
    }

    private static void BuildList(SettingsCanvas screen, ScrollerController list, RectTransform content, Scene scene, Dictionary<string, Sprite> icons)
    {
        var container = Stretch(content.Owner, "List Area");
        screen._container = container;
        // Stretched over the area but shorter by the bar's height; with the pivot at the bottom
        // the whole difference comes off the top, where the bar lies.
        var rows = Rect(container.Owner, "List", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, -SettingsLook.BarHeight));
        rows.Pivot = new Vector2(0.5f, 0);
        // Clear, but it takes the presses between rows, so a drag anywhere on the list scrolls it.
        Box(rows, SettingsLook.Panel.WithAlpha(0));
        // The recycling view sits on the rows' object while its controller sits on the panel's
        // root; this field is their link.
        list.MyScroller = rows.Owner.AddBehaviour<RecycledListView>();
        // One template for each kind of row; all of them have to be set before the panel is
        // switched on, since the list takes its cells from them.
        list.ToggleCellTemplate = SettingsCellBuilder.Toggle(scene);
        list.HeaderCellTemplate = SettingsCellBuilder.Header(scene);
        list.ActionCellTemplate = SettingsCellBuilder.Action(scene);
        list.SeparatorCellTemplate = SettingsCellBuilder.Separator(scene);
        list.InfoCellTemplate = SettingsCellBuilder.Info(scene);
        list.ScoreSprite = icons[SettingsIcons.Score];
        list.ShareSprite = icons[SettingsIcons.Share];
        list.FeedbackSprite = icons[SettingsIcons.Feedback];
        list.InfoSprite = icons[SettingsIcons.Info];
        // The indexer throws when a name is missing, so a picture renamed in the toolbar's set
        // fails here at start-up and not as an empty row later.
        list.StatsSprite = icons[ToolbarIcons.Statistics];
        list.VolumeOnSprite = icons[ToolbarIcons.VolumeOn];
        list.VolumeOffSprite = icons[ToolbarIcons.VolumeOff];
    }

    /// <summary>
    /// Makes a popup that lives as long as its parent: it is built at once and left hidden until
    /// something activates it. The behaviour that build returns is not needed, since the actions
    /// work with the object.
    /// </summary>
    private static SceneObject Popup(Scene scene, SceneObject parent, string name, Func<SceneObject, Behaviour> build)
    {
        var obj = scene.CreateObject(name, parent);
        build(obj);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Unlike Popup, this gives the object no parent and does not hide it; it is meant to be
    /// copied, not shown itself.
    /// </summary>
    private static SceneObject Template(Scene scene, string name, Func<SceneObject, Behaviour> build)
    {
        var template = scene.CreateTemplate(name);
        build(template);
        return template;
    }
}
