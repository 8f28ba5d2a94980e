namespace Tavrin.Ads;

/// <summary>What the player asked for before an interstitial: what to start once it is over.</summary>
public enum InterstitialCompletedType
{
    Replay = 0,
    New = 1,
    JokerCard = 2,
    MidGame = 3,
}
