/*
 * Checks that game time stands still while a start-up popup or a full-screen ad covers the board,
 * and that it goes on afterwards as it was before. The tests start from a store with the terms
 * accepted, make a first move to start the stopwatch, open the obstacle, advance the host's time
 * and compare scores. Open brings up a popup by name and proves it is there, and Accept closes the
 * terms popup.
 */
using Game.Tests.Operations.Support;
using Platform.Ads;
using Platform.Storage;
using Tavrin.Ads;
using Tavrin.AgeGate;
using Tavrin.Operations;
using Tavrin.Operations.GDPR;
using Tavrin.UI;
using Tavrin.UI.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Play;

/// <summary>Behind a start-up popup that keeps the player from the board the game's time holds, as while minimised.</summary>
public sealed class BlockedClockTests : BoardScope
{
    public static TheoryData<string> BlockingPopups => ["mandatory terms", "forced update", "age gate", "data protection"];

    [Theory]
    [MemberData(nameof(BlockingPopups))]
    public void A_running_clock_and_its_penalty_stand_still_behind_a_popup_that_blocks_the_board(string popup)
    {
        var rig = new ConsentRig(TermsAccepted());
        FirstMove(rig);
        // Duration counts whole seconds, so 2.5 seconds give 2. The half second keeps the reading
        // away from a boundary, as the tap itself takes a few steps.
        rig.Board.Host.Advance(2.5);
        Assert.Equal(2, Score(rig).Duration);

        Open(rig, popup);
        // Read after the popup has opened, because opening it takes steps of its own.
        var before = Score(rig);
        rig.Board.Host.Advance(30);

        // Compares the whole score, so a time penalty would show as well as extra seconds.
        Assert.Equal(before, Score(rig));
        Assert.Equal(before.Duration, rig.Board.Saved.GetGameDuration());
        // The hold must leave the stopwatch running; only the time it measures stands still.
        Assert.True(MostrelStopwatch.MainStopwatch!.IsRunning);
    }

    [Fact]
    public void Once_the_popup_is_gone_a_running_clock_goes_on()
    {
        var rig = new ConsentRig(TermsAccepted());
        FirstMove(rig);
        rig.Board.Host.Advance(2.5);
        Open(rig, "mandatory terms");
        var held = Score(rig).Duration;
        rig.Board.Host.Advance(20);
        Accept(rig);
        // The popup's close takes part of the settled second.
        var closed = Score(rig).Duration;
        Assert.InRange(closed, held, held + 1);
        rig.Board.Host.Advance(2);

        Assert.Equal(closed + 2, Score(rig).Duration);
    }

    /// <summary>
    /// No move is made before the popup, so closing it must not start a clock that was never
    /// running.
    /// </summary>
    [Fact]
    public void A_clock_stopped_before_the_popup_stays_stopped_after_it_until_the_first_move()
    {
        var rig = new ConsentRig(TermsAccepted());
        Open(rig, "mandatory terms");
        rig.Board.Host.Advance(20);
        Accept(rig);
        rig.Board.Host.Advance(5);

        Assert.Equal(0, Score(rig).Duration);
        Assert.False(MostrelStopwatch.MainStopwatch!.IsRunning);
        FirstMove(rig);
        rig.Board.Host.Advance(1.5);
        Assert.Equal(1, Score(rig).Duration);
    }

    [Fact]
    public void A_full_screen_ad_holds_the_clock_while_it_is_on_screen()
    {
        var rig = new ConsentRig(TermsAccepted());
        var mediation = AdMediation.For(rig.Board.Host.Scene);
        // Roots without the helper give null, which OfType drops; Single then demands exactly one
        // helper in the scene.
        var ads = rig.Board.Host.Scene.Roots.Select(static r => r.GetBehaviour<AdsHelper>()).OfType<AdsHelper>().Single();
        // The rig starts offline; the library starts at its next try and asks for both slots.
        ads.Reachability = static () => Platform.Net.NetworkReachability.ReachableViaLocalAreaNetwork;
        rig.Board.Host.Advance(AdsHelper.OfflineStartWait + 3);
        FirstMove(rig);
        rig.Board.Host.Advance(2.5);
        // Guards the loop below, which would silently do nothing if no load were pending. The loop
        // runs over a copy, so an answered load may leave the pending list meanwhile.
        Assert.NotEmpty(mediation.PendingLoads);
        foreach (var load in mediation.PendingLoads.ToList()) load.Succeed("p0");
        rig.Board.Host.Step();

        // A new deal asked for: the ad shows first, over the game being left.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        Assert.True(ads.IsShowingInterstitial);
        var before = Score(rig);
        rig.Board.Host.Advance(30);
        Assert.Equal(before, Score(rig));

        mediation.ShowingAd!.Close();
        // The second lets the new deal follow the closed ad. The 30 seconds behind the ad must be
        // missing from the total, and the new game stays at 0 until its first move.
        rig.Board.Settle(1);
        // The game left behind the ad adds only the time it was played.
        Assert.Equal(before.Duration, rig.Store.GetInt(MostrelPreferencesKeys.TotalDurationStat));
        Assert.Equal(0, Score(rig).Duration);
    }

    private static Tavrin.Board.Score.CurrentGameScore Score(ConsentRig rig) => rig.Board.Board.GameEngine.GetCurrentGameScore();

    private static void FirstMove(ConsentRig rig)
    {
        // Takes the first holder whose last card has somewhere to go on a tap; empty holders give
        // null and are dropped. First throws if the deal offers no such card.
        var card = rig.Board.Board.Holders().Select(h => h.GetLastCard()).OfType<Tavrin.Board.Cards.Card>().First(c => rig.Board.Board.TapTarget(c) is not null);
        // Without settling, so the two seconds of a normal tap do not add to the durations the
        // tests expect.
        rig.Board.Tap(card, settle: false);
        Assert.True(MostrelStopwatch.MainStopwatch!.IsRunning);
    }

    /// <summary>
    /// The data protection popup is opened by a status broadcast and returns early, since it is
    /// found as an active child of the compliance object. The others depend on an experiment
    /// assigned before Login, so the order matters.
    /// </summary>
    private static void Open(ConsentRig rig, string popup)
    {
        if (popup == "data protection")
        {
            // The status check's answer: the compliance handler opens its popup, on its own canvas.
            rig.Gdpr.Status = GdprStatus.PendingDelete;
            MostrelMessenger.Broadcast(MostrelMessengerEvents.GDPRStatusCompleted);
            rig.Board.Host.Step();
            Assert.True(rig.Startup.Compliance!.Owner.Children.Count(c => c.ActiveSelf) == 1, popup + " should be open");
            return;
        }

        if (popup == "mandatory terms")
        {
            // Versions 3 and 2 are above the accepted 1 and 1 from TermsAccepted, so the terms are
            // asked for again.
            rig.Eos.Assign(EOSExperiments.TosPp, EOSVariants.Variant1, ("mandatory", "True"), ("tos_version", "3"), ("pp_version", "2"));
        }
        else if (popup == "forced update")
        {
            rig.Eos.Assign(EOSExperiments.DesktopForceUpdate, EOSVariants.Variant1, ("minVersion", "7"), ("immediate", "True"));
        }
        else
        {
            rig.Eos.Assign(EOSExperiments.RegionalAgeGateExperimentName, EOSVariants.Variant1, ("show", "True"), ("min_age", "13"), ("type", "range"),
                ("ranges", "[[0,12],[13,17],[18,null]]"), ("cooldown", "600"));
        }

        rig.Login();
        rig.Board.Host.Step();
        var open = popup switch
        {
            "mandatory terms" => rig.Open<MandatoryTosPpPopup>().Count,
            "forced update" => rig.Open<AlertPopup>().Count,
            _ => rig.Open<AgeGateSelectPopup>().Count,
        };
        Assert.True(open == 1, popup + " should be open");
    }

    private static void Accept(ConsentRig rig)
    {
        rig.Tap(rig.Open<MandatoryTosPpPopup>().Single()._acceptButton!);
        rig.Board.Settle(1);
        Assert.Empty(rig.Open<MandatoryTosPpPopup>());
    }

    /// <summary>
    /// Settings 10000 turns automatic moves off and the one-time flag keeps them off, so the first
    /// move is the player's tap.
    /// </summary>
    private static MemoryPreferenceStore TermsAccepted()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(MostrelPreferencesKeys.Settings, "10000");
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        store.SetInt(MostrelPreferencesKeys.AcceptedTosPP, 1);
        store.SetInt(MostrelPreferencesKeys.AcceptedExperimentTosVersion, 1);
        store.SetInt(MostrelPreferencesKeys.AcceptedExperimentPpVersion, 1);
        return store;
    }
}
