/*
 * Assembles the popup that asks a player for an age range and stores its parts in the fields of an
 * AgeGateSelectPopup, which drives them on each copy of the template. StartupScreen calls Build
 * once per canvas and keeps the result as the age gate's template. Parts for different popup
 * states share the same space, so the selection and failure groups are kept as whole objects that
 * can be switched on and off. Vertical places are fixed distances from the top of the frame's box,
 * so moving one row means checking its neighbours.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using Tavrin.UI.Settings;
using static Tavrin.UI.UiParts;
using Color = Platform.Drawing.Color;

namespace Tavrin.UI;

/// <summary>The age gate's template: the ranges to choose and continue, or the lock with its countdown, and the links below.</summary>
internal static class AgeGatePopupBuilder
{
    public const string TemplateName = "Age Gate Popup";
    /// <summary>
    /// The lowest row, the privacy link, ends at 766 + 40 = 806, which leaves 14 units; another row
    /// below it needs a larger height.
    /// </summary>
    public const float Height = 820;

    /// <summary>Buttons the template starts with; the popup makes more when a gate offers more ranges.</summary>
    public const int AgeButtons = 4;

    private static readonly Vector2 TopEdge = new(0.5f, 1);

    public static SceneObject Build(Scene scene)
    {
        var template = scene.CreateTemplate(TemplateName);
        var frame = PopupFrame.Blocking(template, Height);
        var popup = template.AddBehaviour<AgeGateSelectPopup>();
        popup._titleText = frame.Title;

        var selection = Stretch(frame.Box.Owner, "Selection");
        popup._selectionContent = selection.Owner;
        popup._selectAgeText = Label(selection, "Select Age", 96, 44, 28, ScreenColors.Ink);
        // The negative width is relative to the parent: 96 less than its width, so 48 units stay
        // free on each side. The area covers 152 to 472 from the top, just above the action
        // buttons at 492.
        var area = Rect(selection.Owner, "Age Buttons", new Vector2(0, 1), Vector2.One, TopEdge, new Vector2(0, -152), new Vector2(-96, 320));
        popup._ageButtonArea = area;
        for (var i = 0; i < AgeButtons; i++)
        {
            // Each button starts at the same top left corner with an empty caption; this loop
            // neither spreads nor names them.
            var rect = Rect(area.Owner, "Age " + i, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(240, 70));
            // The button's own picture is its outline; the fill inside is what the choice colours.
            var button = Button(rect, ScreenColors.Muted.WithAlpha(0.45f), 16);
            // The fill is 6 units smaller than the button, 3 on each side, and its corner radius
            // is 16 - 3 = 13, which keeps the outline equally wide around the corners.
            var fill = Box(Rect(rect.Owner, "Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-6, -6)), Color.White, 13);
            fill.RaycastTarget = false;
            button.TargetGraphic = fill;
            // Button and caption are added in the same pass, so one index finds both; keep the two
            // lists in step.
            popup._ageButtons.Add(button);
            popup._ageButtonTexts.Add(Caption(rect.Owner, string.Empty, 30, Color.Black));
        }

        var failure = Stretch(frame.Box.Owner, "Failure");
        popup._failureContent = failure.Owner;
        popup._failureText = Label(failure, "Failure Text", 100, 370, 26, ScreenColors.Muted);
        popup._failureText.WordWrap = true;

        // Both actions occupy 492 to 568, so showing them together would put one over the other.
        // They are not children of the selection or failure group, so hiding a group leaves them
        // as they are.
        popup._continueButton = frame.Action("Continue", 492, 76, ScreenColors.Accent, ScreenColors.AccentText, out popup._continueButtonText!, inset: 120);
        popup._updateAgeButton = frame.Action("Update Age", 492, 76, ScreenColors.Accent, ScreenColors.AccentText, out popup._updateAgeButtonText!, inset: 120);
        // Spans 590 to 700, the band that the support and player id links also use (586 to 716).
        var privacyText = Label(frame.Box, "Privacy Text", 590, 110, 22, ScreenColors.Muted);
        privacyText.Text = "We ask for your age to follow the rules of your country or region. It is kept on this device.";
        popup._privacyText = privacyText.Owner;
        popup._supportButton = Link(frame, "Support", 586, 64, out popup._supportButtonText);
        popup._playerIdButton = Link(frame, "Player Id", 652, 64, out popup._playerIdButtonText);
        popup._termsButton = Link(frame, "Terms", 722, 40, out var terms);
        // The popup gets the button but not this label, so the caption is read here, in the
        // language current at build time.
        terms.Text = "<u>" + Platform.Localisation.Localization.Get("TermsOfServices") + "</u>";
        popup._privacyButton = Link(frame, "Privacy", 766, 40, out var privacy);
        privacy.Text = "<u>" + Platform.Localisation.Localization.Get("PrivacyPolicy") + "</u>";
        return template;
    }

    /// <summary>
    /// Takes top as a positive distance downwards and negates it, because y grows upwards from the
    /// top anchor.
    /// </summary>
    private static Label Label(RectTransform parent, string name, float top, float height, float fontSize, Color color)
    {
        var label = Text(Rect(parent.Owner, name, new Vector2(0, 1), Vector2.One, TopEdge, new Vector2(0, -top), new Vector2(-96, height)),
            string.Empty, fontSize, color, TextAnchor.MiddleCenter);
        return label;
    }

    // A clear button with a text on it: the links and the player's id under the answer.
    private static Button Link(PopupFrame frame, string name, float top, float height, out Label label)
    {
        var rect = Rect(frame.Box.Owner, name, new Vector2(0, 1), Vector2.One, TopEdge, new Vector2(0, -top), new Vector2(-96, height));
        var button = Button(rect, ScreenColors.Light.WithAlpha(0), 8);
        label = Text(Stretch(rect.Owner, "Label"), string.Empty, 22, ScreenColors.ToolButton);
        return button;
    }
}
