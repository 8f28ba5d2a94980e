/*
 * Assembles one result row under a parent and hands its widgets to the fields of a new
 * EndGameStat. Positions and font sizes are mostly fractions of the row's size, with smaller text
 * in portrait. The closing ResetStat call puts the row in its plain look and touches nearly all of
 * these widgets, so it has to stay after their creation.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Text;

namespace Tavrin.UI.EndGame;

/// <summary>One result row: plain and best icons, a label in its own layout, the value at the right and the arrow left of it.</summary>
internal static class EndGameStatBuilder
{
    private static readonly Vector2 Left = new(0, 0.5f);
    private static readonly Vector2 Right = new(1, 0.5f);

    public static EndGameStat Build(RectTransform parent, string key, string bestKey, Vector2 size, Vector2 at, bool portrait, EndGameLook look)
    {
        var rect = Ui.Box(parent.Owner, key + " Row", size, at);
        var obj = rect.Owner;
        var row = obj.AddBehaviour<EndGameStat>();
        row._key = key;
        row._bestKey = bestKey;
        row._bestBackground = Ui.Image(UiParts.Stretch(obj, "Best Background"), EndGameLook.PaleGold, 30);
        // For a row 100 high the icon is 45 wide and centred at 52.5, so it spans 30 to 75; the
        // label group then starts at 105.
        var iconSize = size.Y * 0.45f;
        row._icon = Ui.Image(Ui.Box(obj, "Icon", new Vector2(iconSize, iconSize), new Vector2(30 + iconSize / 2, 0), Left), EndGameLook.Muted with { A = 0.5f }, iconSize / 2);
        // Same box as the plain icon: ResetStat shows that one, and the highlight swaps them.
        row._bestIcon = Ui.Image(Ui.Box(obj, "Best Icon", new Vector2(iconSize, iconSize), new Vector2(30 + iconSize / 2, 0), Left), EndGameLook.Gold, iconSize / 2);

        var labels = Ui.Box(obj, "Label Group", new Vector2(size.X * 0.55f, size.Y), new Vector2(60 + iconSize, 0), Left, Left);
        var line = labels.Owner.AddBehaviour<HorizontalLayoutGroup>();
        line.ChildAlignment = TextAnchor.MiddleLeft;
        line.ChildControlWidth = true;
        line.ChildControlHeight = true;
        // The width of 10 is only a starting value, since the layout group controls its child's
        // width.
        var label = Ui.Label(Ui.Box(labels.Owner, "Label", new Vector2(10, size.Y), Vector2.Zero), string.Empty, size.Y * (portrait ? 0.3f : 0.36f), EndGameLook.Ink, TextAnchor.MiddleLeft);
        row._contentText = label;
        if (!portrait)
        {
            var cap = label.Owner.AddBehaviour<LayoutElement>();
            // Off until PlayBestAnimation turns it on in landscape, so the plain label is not
            // capped.
            cap.Enabled = false;
            row._contentTextLayoutElement = cap;
        }

        row._valueText = Ui.Label(Ui.Box(obj, "Value", new Vector2(size.X * 0.4f, size.Y), new Vector2(-20, 0), Right, Right),
            "0", size.Y * (portrait ? 0.42f : 0.46f), EndGameLook.Ink, TextAnchor.MiddleRight);
        // Numbers never carry markup: a plain label re-reads a counting value without parsing it.
        row._valueText.RichText = false;
        var arrowSize = size.Y * 0.4f;
        // Anchored and pivoted at the right edge, so a negative X moves the arrow left;
        // SetIncreaseIconXPos expects the same convention.
        var arrow = Ui.Image(Ui.Box(obj, "Best Increase", new Vector2(arrowSize, arrowSize), new Vector2(-EndGamePanel.IncreaseIconOffset, 0), Right, Right), EndGameLook.Green);
        arrow.Sprite = look.Arrow;
        row._bestIncreaseImage = arrow;
        row.ResetStat(StatDataType.Int);
        return row;
    }
}
