using System.Runtime.CompilerServices;

namespace Tavrin.Utilities.Localization;

/// <summary>
/// Where game core code gets its player-facing texts. Until the localisation tables are bound,
/// a key reads as itself, so a missing binding shows the key rather than nothing. The binding is the
/// current scene's: the start-up binds its own scene.
/// </summary>
public static class GameText
{
    private static readonly PerScene<StrongBox<ITextLookup>> Lookups = new(static () => new StrongBox<ITextLookup>(new KeyAsText()));

    public static ITextLookup Lookup
    {
        get => Lookups.Current.Value!;
        set => Lookups.Current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string Get(string key) => Lookup.GetText(key);

    private sealed class KeyAsText : ITextLookup
    {
        public string GetText(string key) => key;
    }
}
