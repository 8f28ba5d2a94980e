namespace Tavrin.Utilities.Localization;

/// <summary>
/// Where game core code gets its player-facing texts. Until the localisation tables are bound,
/// a key reads as itself, so a missing binding shows the key rather than nothing.
/// </summary>
public static class GameText
{
    private static ITextLookup lookup = new KeyAsText();

    public static ITextLookup Lookup
    {
        get => Volatile.Read(ref lookup);
        set => Volatile.Write(ref lookup, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static string Get(string key) => Lookup.GetText(key);

    private sealed class KeyAsText : ITextLookup
    {
        public string GetText(string key) => key;
    }
}
