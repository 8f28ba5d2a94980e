using Platform.Localisation;

namespace Tavrin.Utilities.Localization;

/// <summary>The core's texts from the localisation tables, in their current language.</summary>
public sealed class LocalizationTextLookup : ITextLookup
{
    public string GetText(string key) => Platform.Localisation.Localization.Get(key);
}
