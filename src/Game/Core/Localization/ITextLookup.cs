namespace Tavrin.Utilities.Localization;

/// <summary>Translated text by localisation key.</summary>
public interface ITextLookup
{
    string GetText(string key);
}
