using Platform.Time;
using Tavrin.DailyChallenge;

namespace Game.Tests.DailyChallenge;

/// <summary>The daily challenge's today is the platform's wall clock: setting the clock moves the day.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class DailyChallengeWallClockTests : BusScope, IDisposable
{
    private readonly TimeProvider previous = WallClock.Provider;
    private readonly ManualWallClock clock = new(new DateTimeOffset(2031, 7, 14, 9, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);

    public DailyChallengeWallClockTests() => WallClock.Provider = clock;

    public new void Dispose()
    {
        WallClock.Provider = previous;
        base.Dispose();
    }

    [Fact]
    public void The_month_kept_and_the_next_deals_day_follow_a_set_wall_clock()
    {
        var host = TestHost.Create();
        var coordinator = host.Scene.CreateObject("Board").AddBehaviour<DailyChallengeCoordinator>();
        host.Step();
        var manager = DailyChallengeManager.Instance;
        Assert.Equal(203107, manager.MonthlyProgressKeeper.CurrentMonth?.monthId);

        // Played the 13th, today the 14th: Next Deal offers today; a day later it offers the next day.
        coordinator.ActiveDayId = 20310713;
        coordinator.StartNextDeal();
        Assert.Equal(20310714, coordinator.ActiveDayId);
        manager.GameWon(203107, 14, new(60, 100, 80));
        clock.Advance(TimeSpan.FromDays(1));
        coordinator.StartNextDeal();
        Assert.Equal(20310715, coordinator.ActiveDayId);
    }
}
