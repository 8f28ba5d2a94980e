/*
 * Builds the object tree that alerts are instantiated from and hands its labels, buttons and
 * content box to the AlertPopup and PopupDisplayHandler on the root. Texts start empty and no
 * clicks are bound here; AlertPopup does both on the copy, in OnCreate and OnApplyAlertModel.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI.Layout;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Tavrin.UI.Settings;
using Tavrin.Utilities.BackButton;
using static Tavrin.UI.UiParts;

namespace Tavrin.UI;

/// <summary>The alert template: a shade over everything, a box with title, text, submit and cancel buttons and a close cross.</summary>
internal static class AlertTemplateBuilder
{
    public const string TemplateName = "Alert";
    public const float BoxWidth = 600;
    public const float BoxHeight = 400;
    public const float ButtonWidth = 250;

    public static SceneObject Build(Scene scene)
    {
        var template = scene.CreateTemplate(TemplateName);
        var root = template.AddBehaviour<RectTransform>();
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        template.AddBehaviour<CanvasGroup>();
        template.AddBehaviour<BackButtonHandler>();
        // Finds the canvas group and back-key handler on its own object, and AlertPopup finds this
        // handler the same way to close, so they must share the root.
        var display = template.AddBehaviour<PopupDisplayHandler>();
        // A copy is gone after its fade out, so another alert needs a new instance.
        display.destroyOnClose = true;
        var alert = template.AddBehaviour<AlertPopup>();

        Box(Stretch(template, "Shade"), ScreenColors.Shade);
        var box = Rect(template, "Box", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(BoxWidth, BoxHeight));
        Box(box, ScreenColors.Light, 24);
        // A window narrower than the box keeps the whole alert in sight.
        box.Owner.AddBehaviour<PopupWidthFitter>().MaxWidth = BoxWidth;
        // Scaled down when taller than the root: a root 300 high against 400 gives 0.75.
        display._popupContent = box;

        alert._titleText = Text(Rect(box.Owner, "Title", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(-96, 56)),
            string.Empty, 36, ScreenColors.Ink);
        // Anchored to all four box edges, so the size is a difference: 400 - 220 leaves 180,
        // shifted up by 10. That spans 120 to 300 from the bottom, 16 clear of the button row
        // below and of the title above.
        alert._descriptionText = Text(Rect(box.Owner, "Description", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0, 10), new Vector2(-64, -220)),
            string.Empty, 26, ScreenColors.Muted, TextAnchor.MiddleCenter);

        // The shown buttons side by side in the middle of a row, narrowing with the box; a lone one centred.
        var row = Rect(box.Owner, "Buttons", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(-64, 76));
        // At full box width the row is 600 - 64 = 536 wide, enough for both buttons and the gap:
        // 250 + 16 + 250 = 516.
        var line = row.Owner.AddBehaviour<HorizontalLayoutGroup>();
        line.ChildAlignment = TextAnchor.MiddleCenter;
        line.Spacing = 16;
        // Made before the submit slot, so it comes first in the row.
        var cancel = ButtonSlot(row, "Cancel");
        alert._cancelButton = Button(cancel, ScreenColors.Muted, 18);
        alert._cancelButtonText = Caption(cancel.Owner, string.Empty, 28, ScreenColors.Light);
        var submit = ButtonSlot(row, "Submit");
        alert._submitButton = Button(submit, ScreenColors.Accent, 18);
        alert._submitButtonText = Caption(submit.Owner, string.Empty, 28, ScreenColors.AccentText);

        var close = Rect(box.Owner, "Close", Vector2.One, Vector2.One, Vector2.One, new Vector2(-16, -16), new Vector2(56, 56));
        alert._closeButton = Button(close, ScreenColors.Muted.WithAlpha(0.2f), 28);
        Caption(close.Owner, "×", 34, ScreenColors.Ink);
        return template;
    }

    private static RectTransform ButtonSlot(RectTransform row, string name)
    {
        var slot = Rect(row.Owner, name, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(ButtonWidth, 76));
        var size = slot.Owner.AddBehaviour<LayoutElement>();
        // A minimum of 0 lets the layout group squeeze the slots below 250 once the row is
        // narrower than 516.
        size.MinWidth = 0;
        size.PreferredWidth = ButtonWidth;
        size.PreferredHeight = 76;
        return slot;
    }
}
