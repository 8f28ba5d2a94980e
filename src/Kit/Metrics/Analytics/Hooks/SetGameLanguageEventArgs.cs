/*
 * Hands the reported in-game language to subscribers unchanged, with no check of its format; null
 * is accepted.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>The game's language was reported.</summary>
public sealed class SetGameLanguageEventArgs : HooksBaseEventArgs
{
    public SetGameLanguageEventArgs(string? inGameLanguage)
    {
        InGameLanguage = inGameLanguage;
    }

    public string? InGameLanguage { get; }
}
