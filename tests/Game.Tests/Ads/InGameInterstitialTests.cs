using Platform.Time;
using Tavrin.Utilities;

namespace Game.Tests.Ads;

/// <summary>The in-game interstitial: at most once per 200 s of the wall clock after a deal's request, and it starts no deal.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class InGameInterstitialTests : BusScope, IDisposable
{
    private readonly TimeProvider previous = WallClock.Provider;
    private readonly ManualWallClock clock = new(new DateTimeOffset(2031, 7, 14, 9, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);

    public InGameInterstitialTests() => WallClock.Provider = clock;

    public new void Dispose()
    {
        WallClock.Provider = previous;
        base.Dispose();
    }

    [Fact]
    public void It_waits_out_the_cooldown_then_shows_once_until_a_deal_is_asked_for_and_its_close_starts_nothing()
    {
        var rig = new AdsRig();
        var (slot0, slot1) = rig.LoadBoth();

        clock.Advance(TimeSpan.FromSeconds(200));
        rig.Helper.ShouldShowInterstitialAdForInGame();
        Assert.Null(rig.Mediation.ShowingAd);
        clock.Advance(TimeSpan.FromSeconds(1));
        rig.Helper.ShouldShowInterstitialAdForInGame();
        Assert.Same(slot0, rig.Mediation.ShowingAd);
        slot0.Close();
        Assert.Equal((0, 0), (rig.NewGames, rig.Replays));
        Assert.Contains("interstitial/ad_start/p0/mid_game/F1 = 999", rig.AdCounts("interstitial"));

        clock.Advance(TimeSpan.FromHours(1));
        rig.Helper.ShouldShowInterstitialAdForInGame();
        Assert.Null(rig.Mediation.ShowingAd);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        Assert.Same(slot1, rig.Mediation.ShowingAd);
        // On screen before a deal, an in-game request changes nothing: the deal still starts.
        rig.Helper.ShouldShowInterstitialAdForInGame();
        slot1.Close();
        Assert.Equal((1, 0), (rig.NewGames, rig.Replays));
    }
}
