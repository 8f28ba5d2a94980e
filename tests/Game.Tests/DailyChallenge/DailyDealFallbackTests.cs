/*
 * Runs the fallback for a day without a deal through the rules engine: with the daily flow on,
 * NewGame has to leave the flow, tell the player once and deal from a random seed.
 */
using Game.Tests.Board;
using Tavrin.Board.Engine;
using Tavrin.DailyChallenge;

namespace Game.Tests.DailyChallenge;

public sealed class DailyDealFallbackTests : DailyScope
{
    [Theory]
    [InlineData(0)]
    [InlineData(20260331)]
    public void The_rules_engine_deals_a_random_game_outside_the_flow_for_a_day_it_cannot_deal(int dayId)
    {
        var rig = new EngineRig(Store);
        // Three lines a month leave the 31st without a deal number, and day 0 belongs to no month.
        var months = Enumerable.Repeat("5\n6\n7", 12).ToArray();
        rig.Coordinator = new DailyChallengeCoordinator(months) { ActiveDayId = dayId };
        rig.Coordinator.Use(rig.Daily, () => new DateTime(2026, 3, 31), new Random(11));
        var told = 0;
        rig.Coordinator.DayCannotBeDealt += (_, _) => told++;
        rig.Daily.IsDailyChallengeFlowActive = true;

        var deck = rig.Engine.NewGame();

        Assert.False(rig.Daily.IsDailyChallengeFlowActive);
        Assert.Equal(1, told);
        Assert.InRange(rig.Engine.GetSeedNumber(), 0, RandomDeckCreator.RandomSeedUpperBound - 1);
        // Shuffling again from the reported seed must give the same cards, which proves that the
        // engine reports the seed it dealt from.
        Assert.Equal(RandomDeckCreator.GetShuffledDeck(rig.Engine.GetSeedNumber()), deck);
    }
}
