/*
 * Assembles the main canvas's bottom bar in one pass: a box along the lower edge, seven button
 * slots and the behaviours attached to them. The taps go to CanvasActions, except for play, which
 * opens the new-game menu. The hint, undo and play widgets are handed to the canvas through its
 * fields so that it can reach them later. The icons arrive ready painted, keyed by the
 * ToolbarIcons constants, and a missing key would throw during the build.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;
using Platform.UI.Widgets;
using static Tavrin.UI.UiParts;
using Image = Platform.UI.Widgets.Image;

namespace Tavrin.UI;

/// <summary>The bottom toolbar: settings, statistics, daily challenge and sound on the left; hint, undo and play on the right.</summary>
internal static class ToolbarBuilder
{
    private const float ButtonHeight = 92;
    /// <summary>
    /// Slots 0 to 3 go to the left list, so index 4, the hint, is the first on the right. Another
    /// left button means raising this and shifting the later indices.
    /// </summary>
    private const int LeftCount = 4;

    public static void Build(MainCanvas canvas, CanvasActions actions, SceneObject root, Dictionary<string, Sprite> icons)
    {
        var rect = Rect(root, "Toolbar", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, MainScreen.ToolbarHeight));
        Box(rect, ScreenColors.Toolbar);
        var slots = rect.Owner.AddBehaviour<ToolbarSlots>();
        Button Slot(int i, string name, Action action, bool accent = false)
        {
            // Hung from the bar's top edge, 9 units down: 92 high in a bar of 110 leaves 9 below
            // as well. Width and x are zero here; the rectangle is only listed in ToolbarSlots,
            // not yet placed across the bar.
            var slot = Rect(rect.Owner, name, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(0, -9), new Vector2(0, ButtonHeight));
            (i < LeftCount ? slots._left : slots._right).Add(slot);
            return Button(slot, accent ? ScreenColors.Accent : ScreenColors.ToolButton, 14, action);
        }

        var settings = Slot(0, "Settings", actions.OpenSettings);
        Icon(settings.Owner, icons[ToolbarIcons.Settings]);
        var badge = Rect(settings.Owner, "Badge", Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-10, -10), new Vector2(18, 18));
        // A radius of half the 18-unit side makes a circle, and without raycasts a tap on it still
        // reaches the settings button.
        Box(badge, ScreenColors.Badge, 9).RaycastTarget = false;
        badge.Owner.SetActive(false);
        settings.Owner.AddBehaviour<SettingsWarningView>()._accessoryView = badge.Owner;

        Icon(Slot(1, "Statistics", actions.OpenStatisticsPopup).Owner, icons[ToolbarIcons.Statistics]);
        Icon(Slot(2, "Daily Challenge", actions.OpenDailyChallenge).Owner, icons[ToolbarIcons.Daily]);
        var sound = Slot(3, "Sound", actions.ToggleVolume);
        var soundIcon = sound.Owner.AddBehaviour<VolumeButtonIcon>();
        soundIcon._icon = Icon(sound.Owner, icons[ToolbarIcons.VolumeOn]);
        (soundIcon._onSprite, soundIcon._offSprite) = (icons[ToolbarIcons.VolumeOn], icons[ToolbarIcons.VolumeOff]);
        var hint = Slot(4, "Hint", actions.Hint);
        Icon(hint.Owner, icons[ToolbarIcons.Hint]);
        canvas._hintButton = hint;

        var undo = Slot(5, "Undo", actions.Undo);
        canvas._undoButton = undo;
        canvas._undoText = Caption(undo.Owner, string.Empty, 24, ScreenColors.Light);
        // The label is stretched over its parent, so its size is a difference: -10 leaves 5 units
        // free on each side.
        canvas._undoText.RectTransform.SizeDelta = new Vector2(-10, 0);

        // The menu is looked up when the button is tapped, because MainScreen.Build runs this
        // before NewGameMenuBuilder sets _newGameMenu; reading the field here would give null.
        var play = Slot(6, "Play", () => canvas._newGameMenu?.Open(), accent: true);
        canvas._newGameMenuButton = play;
        canvas._playText = Caption(play.Owner, string.Empty, 26, ScreenColors.AccentText);
        canvas._playText.RectTransform.SizeDelta = new Vector2(-10, 0);

        // Sized before the behaviour takes its initial height.
        canvas._toolbar = rect.Owner.AddBehaviour<SafeAreaToolbar>();
    }

    private static Image Icon(SceneObject button, Sprite sprite)
    {
        // The picture gets a child object of its own, since the button's object already carries
        // the Image that Box added.
        var rect = Rect(button, "Icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(44, 44));
        var image = rect.Owner.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.Color = ScreenColors.Light;
        image.RaycastTarget = false;
        return image;
    }
}
