/*
 * Assembles the feedback form on a given scene object. Build takes the shared frame from
 * PopupFrame.On, adds a FeedbackPopup and stores in it the parts it creates; Field makes each
 * input box and hands its placeholder label back through an out parameter. Every label starts
 * empty, so the popup has to get its wording elsewhere.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;
using static Tavrin.UI.UiParts;

namespace Tavrin.UI.Settings;

/// <summary>The feedback form: description, the address and message fields, a note on what is sent, and Send.</summary>
internal static class FeedbackPopupBuilder
{
    public const int EmailLimit = 254;
    public const int MessageLimit = 5000;

    public static FeedbackPopup Build(SceneObject root)
    {
        // The tops passed below are fixed distances from the box's top edge, so changing one
        // height means moving what follows: the message ends at 280 + 240 = 520, the note starts
        // at 536, and Send ends at 734 of 800.
        var frame = PopupFrame.On(root, 800, destroyOnClose: false);
        var popup = root.AddBehaviour<FeedbackPopup>();
        popup._feedbackTitle = frame.Title;
        popup._feedbackDescription = frame.Text("Description", 96, 70, 24);
        popup._emailInputField = Field(frame, "Email", 184, 76, EmailLimit, out popup._feedbackEmail);
        popup._feedbackInputField = Field(frame, "Message", 280, 240, MessageLimit, out popup._feedbackTypeHere);
        popup._feedbackInfo = frame.Text("Info", 536, 90, 22);
        popup._sendButton = frame.Action("Send", 650, 84, ScreenColors.Accent, ScreenColors.AccentText, out var send, inset: 140);
        popup._feedbackSend = send;
        return popup;
    }

    private static InputField Field(PopupFrame frame, string name, float top, float height, int limit, out Label placeholder)
    {
        var rect = Rect(frame.Box.Owner, name, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(-96, height));
        Box(rect, SettingsLook.Field, 12);
        var field = rect.Owner.AddBehaviour<InputField>();
        field.CharacterLimit = limit;
        // The height alone picks the kind of field: 76 gives one centred line, 240 gives wrapped
        // text starting at the top left.
        var alignment = height > 100 ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft;
        var inner = new Vector2(-32, -24);
        var text = Text(Rect(rect.Owner, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, inner), string.Empty, 26, ScreenColors.Ink, alignment);
        text.WordWrap = height > 100;
        // The message's box takes paragraphs: Return breaks its line; the address stays one line.
        field.MultiLine = height > 100;
        placeholder = Text(Rect(rect.Owner, "Placeholder", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, inner), string.Empty, 26, ScreenColors.Muted, alignment);
        field.TextComponent = text;
        field.Placeholder = placeholder;
        return field;
    }
}
