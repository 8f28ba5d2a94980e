/*
 * Checks when the cross-promotion blocks show, what a tap on them does, and how statistics kept
 * under older keys are carried over once. The promotion tests share one memory store between rigs
 * to play successive starts, with NextScene between them, and reach the end screen by broadcasting
 * its show event. The transfer is tested twice: called directly on a store holding the older keys,
 * and through a normal BoardRig start on a store without them.
 */
using Game.Tests.Operations.Support;
using Game.Tests.Play;
using Platform.Storage;
using Platform.UI.Widgets;
using Tavrin.CrossPromo;
using Tavrin.Operations;
using Tavrin.UI.EndGame;
using Tavrin.Utilities;

namespace Game.Tests.Operations;

/// <summary>The cross-promotion switch and its blocks, and the one-time transfer of an earlier version's statistics.</summary>
public sealed class CrossPromoAndLegacyTests : BoardScope
{
    [Fact]
    public void A_fresh_install_shows_no_promotion_until_an_answer_enabled_it_and_then_from_the_next_start_on_offline_too()
    {
        // Both rigs use this one store, so the flag written during the first start is what the
        // second one reads.
        var store = Store();
        var first = new ConsentRig(store);
        ShowEndGame(first);
        Assert.False(first.Screen.Canvas._newGameMenu!._crossPromoRow!.ActiveSelf);
        Assert.False(PortraitBlock(first).ActiveSelf);

        // The variant is assigned without parameters, so Variant1 by itself has to switch the
        // promotion on.
        first.Eos.Assign(EOSExperiments.TavrinCrossPromo, EOSVariants.Variant1);
        first.Login();
        Assert.Equal(1, store.GetInt(MostrelPreferencesKeys.TavrinCrossPromoActive));

        NextScene();
        // This start has no login before the blocks are checked, so their visibility rests on the
        // stored flag alone.
        var second = new ConsentRig(store, signedIn: false);
        ShowEndGame(second);
        Assert.True(second.Screen.Canvas._newGameMenu!._crossPromoRow!.ActiveSelf);
        Assert.True(PortraitBlock(second).ActiveSelf);
        Assert.Equal(["More games", "Try our other patience game!"], Texts(PortraitBlock(second)));

        // The control variant must switch the stored flag back to 0. The rig was built signed out,
        // so the player is signed in before the login can bring this answer.
        second.Eos.Assign(EOSExperiments.TavrinCrossPromo, EOSVariants.Control);
        second.Packages.SignIn(ConsentRig.Player);
        second.Login();
        Assert.Equal(0, store.GetInt(MostrelPreferencesKeys.TavrinCrossPromoActive));
    }

    [Fact]
    public void A_tap_on_either_block_counts_where_and_which_game_and_opens_the_promoted_game_once()
    {
        var store = Store();
        store.SetInt(MostrelPreferencesKeys.TavrinCrossPromoActive, 1);
        var rig = new ConsentRig(store);
        ShowEndGame(rig);
        OperationsRecord.Clear();

        Assert.True(PortraitBlock(rig).GetBehaviour<Button>()!.Tap());
        // The end panel is hidden before the menu opens, so the second tap lands on the menu's own
        // row.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.EndGamePanelHide);
        rig.Board.Settle(1);
        rig.Screen.OpenMenu();
        rig.Screen.Tap(rig.Screen.Row("Cross Promotion"));

        // Two taps, one on each block, give two links. A block that opened its link twice would
        // make the list longer.
        Assert.Equal([TavrinCrossPromoCoordinator.DefaultCrossPromoUrl, TavrinCrossPromoCoordinator.DefaultCrossPromoUrl], rig.Screen.Links.Opened);
        // The part after "seen/" tells the two places apart: win_screen for the end panel,
        // play_menu for the menu row. The filter drops counts that don't concern the promoted
        // game.
        Assert.Equal(
        [
            "track cross_promo: seen/win_screen/brimsey/brimsey/-",
            "track cross_promo: seen/play_menu/brimsey/brimsey/-",
        ], rig.Counts.Where(c => c.Contains("brimsey/brimsey", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_legacy_transfer_copies_only_the_statistics_the_earlier_version_kept_and_never_runs_again()
    {
        var store = Store();
        store.SetInt(MostrelPreferencesKeys.GamePlayedAmountStat, 40);
        store.SetInt(MostrelPreferencesKeys.GameWonAmountStat, 12);
        store.SetInt(MostrelPreferencesKeys.BestScoreStat, 5100);
        // Wins exist under both keys, so the older 30 must replace 12. Games played and best score
        // have no older value here, so 40 and 5100 must stay. The unreadable BestTime tests that
        // bad text is skipped.
        store.SetInt("NumOfWins", 30);
        store.SetInt("LeastMoves", 88);
        store.SetString("BestTime", "not a number");

        DataTransitionOperation.Transfer(store);

        Assert.Equal((40, 30, 5100, 88), (store.GetInt(MostrelPreferencesKeys.GamePlayedAmountStat), store.GetInt(MostrelPreferencesKeys.GameWonAmountStat),
            store.GetInt(MostrelPreferencesKeys.BestScoreStat), store.GetInt(MostrelPreferencesKeys.BestMoveCountStat)));
        // A value that was absent or unreadable leaves its key absent; a written 0 would fail
        // here.
        Assert.False(store.HasKey(MostrelPreferencesKeys.TotalDurationStat));
        Assert.False(store.HasKey(MostrelPreferencesKeys.BestDurationStat));
        Assert.Equal(1, store.GetInt(MostrelPreferencesKeys.DataTransitionCompleted));

        // Changing the older key after the completion flag is set shows that a second call copies
        // nothing: wins stay at 30 and don't become 99.
        store.SetInt("NumOfWins", 99);
        DataTransitionOperation.Transfer(store);
        Assert.Equal(30, store.GetInt(MostrelPreferencesKeys.GameWonAmountStat));
    }

    [Fact]
    public void A_start_of_this_build_keeps_its_own_statistics_and_writes_only_the_completion_flag()
    {
        var store = Store();
        store.SetInt(MostrelPreferencesKeys.GamePlayedAmountStat, 7);
        store.SetInt(MostrelPreferencesKeys.GameWonAmountStat, 3);

        var rig = new BoardRig(store);

        // The first deal of this start counts as played; nothing was zeroed, nothing written beside the flag.
        Assert.Equal((8, 3), (rig.Stats.GamesPlayed(), rig.Stats.GamesWon()));
        Assert.Equal(1, store.GetInt(MostrelPreferencesKeys.DataTransitionCompleted));
        // The keys must be absent, not zero, since GetInt alone could not tell the two apart.
        Assert.All(new[] { MostrelPreferencesKeys.BestScoreStat, MostrelPreferencesKeys.BestMoveCountStat, MostrelPreferencesKeys.BestDurationStat },
            key => Assert.False(store.HasKey(key)));
    }

    /// <summary>
    /// Holds neither the promotion flag nor the transfer's completion flag, so a test that needs
    /// one of them sets it itself.
    /// </summary>
    private static MemoryPreferenceStore Store()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(MostrelPreferencesKeys.Settings, "10000");
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        return store;
    }

    /// <summary>
    /// Roots without an EndGameCanvas yield null and are dropped by OfType; Single then requires
    /// exactly one canvas in the scene.
    /// </summary>
    private static Platform.Scenes.SceneObject PortraitBlock(ConsentRig rig) =>
        rig.Board.Host.Scene.Roots.Select(r => r.GetBehaviour<EndGameCanvas>()).OfType<EndGameCanvas>().Single()._portraitPanel._crossPromoObject!;

    private static void ShowEndGame(ConsentRig rig)
    {
        MostrelMessenger.Broadcast(MostrelMessengerEvents.EndGamePanelShow);
        rig.Board.Settle(1);
    }

    /// <summary>
    /// Title first, then info text; the caller compares the pair in that order.
    /// </summary>
    private static string[] Texts(Platform.Scenes.SceneObject block)
    {
        var panel = block.GetBehaviour<CrossPromoPanel>()!;
        return [panel._titleText!.Text, panel._infoText!.Text];
    }

    /// <summary>
    /// Call it before building the next rig, so that the rig is built on the new current scene and
    /// not on the one of the previous start.
    /// </summary>
    private static void NextScene()
    {
        var scene = new Platform.Scenes.Scene();
        Platform.Scenes.Scene.MakeCurrent(scene);
        TestHost.Offer(scene);
    }
}
