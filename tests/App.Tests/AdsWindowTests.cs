/*
 * Plays the house ad's whole course in a real window, with mouse and key input sent through
 * XdoTool. The one test waits until the ads have loaded, then asks for a deal twice, closing the
 * card once by its cross and once by Escape. After each input it calls RunUntilStill, so the
 * assertions read a settled screen. A listener's count and the engine's seed show together whether
 * a deal has happened.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Ads;
using Platform.Hosting;
using Platform.Net;
using Platform.Storage;
using Platform.UI.Rects;
using Tavrin.Ads;
using Tavrin.App;
using Tavrin.UI;
using Tavrin.Utilities;
using static App.Tests.GameWindowSteps;

namespace App.Tests;

/// <summary>The house ad in the window: its strip over the scoreboard, and its card between a new deal asked for and the deal, closed by a real click.</summary>
[Collection(nameof(WindowCollection))]
public sealed class AdsWindowTests : IDisposable
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly GameProcessState state = new("ads");

    public AdsWindowTests()
    {
        // Set before the test builds its GameWindow. Recording must also be on by then, since the
        // test waits for lines that are written while ads load.
        StoredPreferences.Current = new MemoryPreferenceStore();
        TrackedCounts.Record();
    }

    public void Dispose()
    {
        TrackedCounts.Stop();
        state.Dispose();
    }

    [Fact]
    public void A_new_deal_asked_for_by_real_clicks_waits_behind_the_house_ad_until_its_cross_is_clicked()
    {
        var starts = 0;
        using var host = new DesktopHost(GameWindow.Title, 450, 800);
        var game = new GameWindow(host, houseAds: true);
        var ads = host.Scene.Roots.Select(r => r.GetBehaviour<AdsHelper>()).Single(a => a is not null)!;
        // A fixed answer keeps the result independent of the machine's own network.
        ads.Reachability = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        var mediation = AdMediation.For(host.Scene);
        MostrelMessenger.AddListener(MostrelMessengerEvents.StartNewGame, () => starts++);
        // Waits for two loaded interstitials, because the test shows one for each of its two
        // deals.
        RunWhile(game, () => TrackedCounts.Of(host.Scene).Count(c => c.StartsWith("track ad_monetization: interstitial/ad_loaded/", StringComparison.Ordinal)) < 2);
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "ads-banner.png"));
        Assert.True(mediation.HouseBannerStrip!.Owner.ActiveInHierarchy);
        var window = XdoTool.WindowOfThisProcess();
        var canvas = MainCanvas.ScreenCanvas!;
        // Kept from before the first click, so that an unchanged seed proves the deal is still
        // waiting.
        var seed = game.Board.GameEngine.GetSeedNumber();

        XdoTool.ClickAt(window, ScreenCentre(game, canvas._newGameMenuButton!.GetBehaviour<RectTransform>()!));
        RunUntilStill(game);
        // The row's position is measured only after the menu has come to rest; a click aimed
        // earlier could miss it.
        var newGameRow = canvas._newGameMenu!._panelRectTransform!.Owner.Children.First(c => c.Name == "New Game");
        XdoTool.ClickAt(window, ScreenCentre(game, newGameRow.GetBehaviour<RectTransform>()!));
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "ads-interstitial.png"));

        Assert.NotNull(mediation.ShowingAd);
        Assert.True(mediation.HouseAdCard!.Owner.ActiveInHierarchy);
        // Behind the card no start message has been sent and the old deal is still on the board.
        Assert.Equal((0, seed), (starts, game.Board.GameEngine.GetSeedNumber()));
        // The card takes every press: a click on the table beside it deals nothing.
        XdoTool.ClickAt(window, new Vector2(10, 790));
        RunUntilStill(game);
        Assert.Equal(0, starts);

        XdoTool.ClickAt(window, ScreenCentre(game, mediation.HouseAdCloseButton!));
        RunUntilStill(game);
        host.SaveScreenshot(Path.Combine(Shots, "ads-dealt.png"));

        Assert.Null(mediation.ShowingAd);
        Assert.False(mediation.HouseAdCard.Owner.ActiveInHierarchy);
        Assert.Equal(1, starts);
        Assert.NotEqual(seed, game.Board.GameEngine.GetSeedNumber());
        // A fresh deal has the full deck in the columns and foundations together, so a lost or
        // doubled card changes the sum.
        Assert.Equal(52, game.Board.tableaus.Sum(t => t.CardsAmount()) + game.Board.foundations.Sum(f => f.CardsAmount()));
        Assert.Contains(TrackedCounts.Of(host.Scene), c => c.StartsWith("track ad_monetization: interstitial/ad_close_button/tv_android_320x480/house/", StringComparison.Ordinal));

        // The next deal shows the other slot's ad; Escape closes it as the cross does and quits nothing.
        seed = game.Board.GameEngine.GetSeedNumber();
        XdoTool.ClickAt(window, ScreenCentre(game, canvas._newGameMenuButton!.GetBehaviour<RectTransform>()!));
        RunUntilStill(game);
        // The row object found at the first opening is used again, but its centre is worked out
        // anew.
        XdoTool.ClickAt(window, ScreenCentre(game, newGameRow.GetBehaviour<RectTransform>()!));
        RunUntilStill(game);
        Assert.NotNull(mediation.ShowingAd);
        XdoTool.Key(window, "Escape");
        RunUntilStill(game);
        Assert.Null(mediation.ShowingAd);
        Assert.False(game.QuitRequested);
        // The count runs on from the first deal, so one more start makes two.
        Assert.Equal(2, starts);
        Assert.NotEqual(seed, game.Board.GameEngine.GetSeedNumber());
    }

    private static void RunWhile(GameWindow game, Func<bool> waiting)
    {
        // Measures real time, checked after each frame, so ads that never load fail with a message
        // instead of hanging the run.
        var deadline = Stopwatch.StartNew();
        while (waiting())
        {
            Assert.True(game.RunFrame());
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(20), "the house ads did not load");
        }
    }

    private static Vector2 ScreenCentre(GameWindow game, RectTransform rect)
    {
        // WorldRect counts y upwards and clicks count it downwards from the top: in a window 800
        // high, a centre at y 790 is clicked at 10.
        var centre = rect.WorldRect.Center;
        return new Vector2(centre.X, game.Host.Scene.Screen.Height - centre.Y);
    }
}
