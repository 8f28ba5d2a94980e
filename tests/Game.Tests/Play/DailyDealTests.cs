/*
 * Starts a daily game for a chosen date and compares the dealt cards with the deck made from the
 * seed in the month's list.
 */
using Platform.Content;
using Tavrin.Board.Engine;
using Tavrin.DailyChallenge;

namespace Game.Tests.Play;

/// <summary>The daily challenge's flow on the game's own board: the calendar's play button deals the day's deal.</summary>
public sealed class DailyDealTests : BoardScope
{
    [Fact]
    public void Playing_a_day_deals_the_deal_of_its_line_in_the_shipped_month_list()
    {
        var rig = new BoardRig(today: new DateTime(2026, 3, 9, 10, 0, 0));
        // Lines count from zero, so index 4 is the fifth line, for 5 March.
        var expected = int.Parse(TextResources.Load("DailySeeds/March")!.Split('\n')[4].Trim());
        Assert.Same(rig.Coordinator, DailyChallengeCoordinator.MainCoordinator);

        rig.Coordinator.StartNewGame(new DateTime(2026, 3, 5));

        Assert.True(rig.Daily.IsDailyChallengeFlowActive);
        Assert.Equal(expected, rig.Board.GameEngine.GetSeedNumber());
        // The day's own number is its date as yyyymmdd, negated; it differs from the deal seed.
        Assert.Equal(-20260305, rig.Coordinator.GetDCSeed());
        Assert.Equal(RandomDeckCreator.GetShuffledDeck(expected), rig.Board.cards.Select(c => c.GetRawIndex()).ToList());
    }
}
