using Platform.Localisation;
using Platform.UI.Widgets;

namespace Tavrin.UI.Settings;

/// <summary>Fills a popup's label when it has one: a text as it is, or a key's translation.</summary>
internal static class PopupTexts
{
    public static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    public static void Translate(Label? label, string key) => Set(label, Localization.Get(key));
}
