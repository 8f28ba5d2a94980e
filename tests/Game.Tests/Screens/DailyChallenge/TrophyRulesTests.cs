/*
 * Pins down the trophy arithmetic, mostly through static methods called with plain numbers. The
 * year's parity picks the art set, month and year give the cup index, and that index must point at
 * the matching sprite in the lists cut from the painted atlas. The last test builds a real
 * progress view on a headless host and advances its clock to read the bar before, during and after
 * its animation.
 */
using Platform.Hosting;
using Platform.Trophies;
using Platform.UI.Rects;
using Tavrin.DailyChallenge;
using Tavrin.UI.DailyChallenge;
using Tier = Tavrin.UI.DailyChallenge.TrophyRoomMonthCellView.Tier;

namespace Game.Tests.Screens.DailyChallenge;

/// <summary>The two tier rules (the popup's by equality, the room's by thresholds), the art sets and indices, and the progress bar.</summary>
public sealed class TrophyRulesTests : BusScope
{
    /// <summary>
    /// The popup compares by equality, so 10 wins announce bronze but 11 fall back to plain
    /// progress. With a threshold rule the same trophy would be announced again after every later
    /// win.
    /// </summary>
    [Theory]
    [InlineData(10, TrophyPopUpType.Bronze)]
    [InlineData(20, TrophyPopUpType.Silver)]
    [InlineData(31, TrophyPopUpType.Gold)]
    [InlineData(11, TrophyPopUpType.Progress)]
    [InlineData(21, TrophyPopUpType.Progress)]
    [InlineData(0, TrophyPopUpType.Progress)]
    public void The_popup_announces_a_trophy_only_for_the_win_that_reaches_it_exactly(int wins, TrophyPopUpType expected) =>
        Assert.Equal(expected, TrophyPopUp.TypeFor(wins, 10, 20, 31));

    [Fact]
    public void Equal_thresholds_announce_bronze_first()
    {
        // Bronze is tested before silver and silver before gold. With all limits at 10 bronze
        // wins; with silver and gold both at 28, as a 28-day month could have, silver wins.
        Assert.Equal(TrophyPopUpType.Bronze, TrophyPopUp.TypeFor(10, 10, 10, 10));
        Assert.Equal(TrophyPopUpType.Silver, TrophyPopUp.TypeFor(28, 10, 28, 28));
    }

    [Theory]
    [InlineData(9, Tier.None)]
    [InlineData(10, Tier.Bronze)]
    [InlineData(19, Tier.Bronze)]
    [InlineData(20, Tier.Silver)]
    [InlineData(30, Tier.Silver)]
    [InlineData(31, Tier.Gold)]
    public void The_room_shows_the_highest_tier_whose_count_is_reached(int wins, Tier expected) =>
        Assert.Equal(expected, TrophyRoomMonthCellView.TierOf(new TrophyMonth { monthId = 202403, bronzeTrophyLimit = 10, silverTrophyLimit = 20, totalWin = wins, totalDays = 31 }));

    /// <summary>
    /// An even year uses indices 0 to 11 and an odd year 12 to 23, with month - 1 added: May 2023
    /// gives 12 + 4 = 16, May 2024 gives 4.
    /// </summary>
    [Theory]
    [InlineData(5, 2023, "2021", 16)]
    [InlineData(5, 2024, "2020", 4)]
    [InlineData(3, 2025, "2021", 14)]
    [InlineData(3, 2026, "2020", 2)]
    [InlineData(1, 2024, "2020", 0)]
    [InlineData(12, 2023, "2021", 23)]
    public void The_art_set_and_cup_index_alternate_by_the_years_parity(int month, int year, string set, int index)
    {
        Assert.Equal(set, TrophyPopUp.ArtSet(year));
        Assert.Equal(index, MonthlyProgressView.CupIndex(month, year));
    }

    [Fact]
    public void The_painted_atlas_holds_every_name_the_popup_and_the_lists_ask_for()
    {
        var trophies = TrophyArt.Paint(new HeadlessHost().Backend);
        foreach (var set in new[] { "2020", "2021" })
        {
            for (var month = 1; month <= 12; month++)
            {
                foreach (var type in new[] { TrophyPopUpType.Bronze, TrophyPopUpType.Silver, TrophyPopUpType.Gold })
                    Assert.NotNull(trophies.Get(TrophyPopUp.TrophySpriteName(set, month, type)));
                Assert.NotNull(trophies.Get(TrophyPopUp.ShadowSpriteName(set, month)));
            }
        }

        Assert.Equal("2021_5_Gold", TrophyPopUp.TrophySpriteName("2021", 5, TrophyPopUpType.Gold));
        Assert.Equal("2020_12_Shadow", TrophyPopUp.ShadowSpriteName("2020", 12));
        // The tier list must keep the order CupIndex counts in, the twelve 2020 cups before the
        // twelve 2021 cups; another order would show the wrong month's cup without any error.
        var gold = TrophyArt.TierList(trophies, TrophyArt.Gold);
        Assert.Equal(24, gold.Count);
        Assert.Equal("2021_5_Gold", gold[MonthlyProgressView.CupIndex(5, 2023)].Name);
        Assert.Equal("2020_5_Gold", gold[MonthlyProgressView.CupIndex(5, 2024)].Name);
    }

    [Fact]
    public void The_bar_fills_from_one_win_less_to_the_wins_with_cups_at_their_counts()
    {
        var host = new HeadlessHost(750, 1334);
        var root = host.Scene.CreateObject("Canvas");
        root.AddBehaviour<Canvas>();
        var look = DailyChallengeLook.Paint(host.Backend);
        var view = ProgressViewBuilder.Build(Dc.At(root, "Progress", default, new(620, ProgressViewBuilder.Height)), 620, look, default);
        view._onlyAnimateIncrease = true;
        view._delay = 0.5f;
        host.Step();

        view.SetProgress(11, 10, 20, 31);
        var fill = view._fillImage.RectTransform;
        // A win is worth 620 / 31 = 20 units, so the bar starts at 200 for 10 wins and ends at 220
        // for 11.
        Assert.Equal(620f * 10 / 31, fill.Width, 3);
        Assert.Equal("10/31", view._progressText.Text);
        // Still inside the 0.5 second delay, so nothing may have moved; the next advance goes well
        // past it.
        host.Advance(0.45);
        Assert.Equal(620f * 10 / 31, fill.Width, 3);
        host.Advance(1.2);
        Assert.Equal(620f * 11 / 31, fill.Width, 3);
        Assert.Equal("11/31", view._progressText.Text);
        // Cups are placed by anchor fraction, count over days, so they stay at their counts
        // whatever the bar's width. Gold is 31/31, the right end.
        Assert.Equal(10f / 31, view._bronzeCupImage.RectTransform.AnchorMin.X, 5);
        Assert.Equal(20f / 31, view._silverCupImage.RectTransform.AnchorMax.X, 5);
        Assert.Equal(1f, view._goldCupImage.RectTransform.AnchorMin.X);
        Assert.Equal(["10", "20", "31"], [view._bronzeCountText.Text, view._silverCountText.Text, view._goldCountText.Text]);

        view._onlyAnimateIncrease = false;
        view.SetProgress(1, 10, 20, 31);
        // Read straight after the call, before any time passes, so this is the starting state of 0
        // wins and not yet the 1 that was set.
        Assert.Equal(0, fill.Width);
        Assert.Equal("0/31", view._progressText.Text);
        view.SetMonth(5, 2023);
        Assert.Equal("2021_5_Bronze", view._bronzeCupImage.Sprite!.Name);
        Assert.Equal("2021_5_Gold", view._goldCupImage.Sprite!.Name);
    }
}
