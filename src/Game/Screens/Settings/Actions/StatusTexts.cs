using Platform.Localisation;
using Platform.UI.Widgets;

namespace Tavrin.UI.Settings;

/// <summary>Fills a popup's label, when it has one, with a key's translation.</summary>
internal static class StatusTexts
{
    public static void Set(Label? label, string key)
    {
        if (label is not null) label.Text = Localization.Get(key);
    }
}
