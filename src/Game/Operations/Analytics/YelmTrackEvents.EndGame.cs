namespace Tavrin.Operations.Analytics;

// The count the end-of-game panel sends.
public static partial class YelmTrackEvents
{
    /// <summary>"games": "next_deal" / - / complete or incomplete / daily or random, of the deal being left.</summary>
    public static void SendDCNextDeal(DealFigures left) =>
        Count(Games, "next_deal", null, Complete(left.Won), DailyOrRandom(left.Daily), null, left.Seed);
}
