using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI.Rects;
using Tavrin.App;
using Tavrin.Operations;
using Tavrin.UI;
using Tavrin.UI.Settings;
using Tavrin.Utilities;
using static App.Tests.GameWindowSteps;

namespace App.Tests;

/// <summary>
/// The start-up's blocking popups with real X input, offline: a pending mandatory terms acceptance and the age
/// gate from its stored configuration. Escape closes neither: with nothing below them it leaves the game, and
/// the next start shows them again. Clicks answer them, and the board is played on.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class ConsentWindowTests : IDisposable
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    private readonly GameProcessState state = new("consent");
    private readonly MemoryPreferenceStore store = new();

    public ConsentWindowTests()
    {
        store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaiting, 1);
        store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingTosVersion, 2);
        store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingPpVersion, 1);
        store.SetString(MostrelPreferencesKeys.AgeGateExperiment,
            "{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"range\",\"ranges\":\"[[0,12],[13,17],[18,null]]\",\"cooldown\":\"600\"}");
        store.SetString(MostrelPreferencesKeys.AgeGateExperimentEOSVariant, "Variant1");
        StoredPreferences.Current = store;
    }

    public void Dispose() => state.Dispose();

    [Fact]
    public void The_terms_popup_and_the_age_gate_take_clicks_ignore_Escape_and_give_way_to_the_board()
    {
        var terms = Path.Combine(Shots, "consent-terms.png");
        var gate = Path.Combine(Shots, "consent-age-gate.png");
        var chosen = Path.Combine(Shots, "consent-age-chosen.png");
        var board = Path.Combine(Shots, "consent-board.png");

        // Escape on the terms popup: it stays, and with nothing below it the game is left.
        using (var first = Start(out var game))
        {
            Assert.True(TermsPopup()?.Owner.ActiveSelf);
            first.SaveScreenshot(terms);
            PressEscapeUntilQuit(game);
            Assert.True(TermsPopup()?.Owner.ActiveSelf);
        }

        // The next start asks again; a click accepts, and the age gate follows. Escape leaves it open too.
        using (var second = Start(out var game))
        {
            var popup = TermsPopup()!;
            Click(game, popup._acceptButton!.GetBehaviour<RectTransform>()!);
            RunUntilStill(game);
            Assert.False(popup.Owner.ActiveSelf);
            Assert.Equal(1, store.GetInt(MostrelPreferencesKeys.AcceptedTosPP));
            Assert.Equal((2, 1), (store.GetInt(MostrelPreferencesKeys.AcceptedExperimentTosVersion), store.GetInt(MostrelPreferencesKeys.AcceptedExperimentPpVersion)));
            var ageGate = AgeGate()!;
            second.SaveScreenshot(gate);
            Assert.Equal(["0-12", "13-17", "18+"], ageGate._ageButtons.Where(b => b.Owner.ActiveSelf).Select(b => ageGate._ageButtonTexts[ageGate._ageButtons.IndexOf(b)].Text));
            PressEscapeUntilQuit(game);
            Assert.True(ageGate.Owner.ActiveSelf);
        }

        // The third start opens the gate at once; a range and continue let the player through to the board.
        using (var third = Start(out var game))
        {
            Assert.Null(TermsPopup());
            var ageGate = AgeGate()!;
            var range = ageGate._ageButtons[2].GetBehaviour<RectTransform>()!;
            Click(game, range);
            RunUntilStill(game);
            third.SaveScreenshot(chosen);
            Assert.Equal(2, ageGate.SelectedIndex);
            // Inside the chosen button, clear of its label: the fill is green.
            var fill = new Vector2(range.WorldRect.X + 14, game.Host.Scene.Screen.Height - range.WorldRect.Center.Y);
            using (var shot = new Screenshot(chosen))
                Assert.True(shot.At(fill.X, fill.Y) is { G: > 0.5f, R: < 0.3f }, $"the chosen range should be green at {fill}, found {shot.At(fill.X, fill.Y)}");
            Click(game, ageGate._continueButton!.GetBehaviour<RectTransform>()!);
            RunUntilStill(game);
            third.SaveScreenshot(board);
            Assert.False(ageGate.Owner.ActiveSelf);
            Assert.Equal("2147483647", store.GetString(StartupPreferencesKeys.AgeGateSelectedAgePrefsKey));
            Assert.False(store.HasKey(MostrelPreferencesKeys.AgeGateExperiment));

            // The board takes clicks again.
            var card = game.Board.tableaus[0].GetLastCard()!;
            var column = card.Holder;
            XdoTool.ClickAt(XdoTool.WindowOfThisProcess(), Camera.Main!.WorldToScreen(card.Owner.WorldPosition));
            RunUntilStill(game);
            Assert.NotSame(column, card.Holder);
        }

        using (var shot = new Screenshot(terms))
        {
            // The box's light face in the middle, the table dimmed around it.
            AssertLight(shot.At(225, 400), "the terms popup");
            Assert.True(shot.At(20, 780).G < 0.3f, $"the shade should dim the table, found {shot.At(20, 780)}");
        }

        using (var shot = new Screenshot(board)) Assert.True(shot.At(20, 780).G > 0.35f, $"the table should show undimmed, found {shot.At(20, 780)}");
    }

    private DesktopHost Start(out GameWindow game)
    {
        Tavrin.Utilities.Logging.Logger.Terminate();
        MostrelMessenger.ClearRegistrations();
        var host = new DesktopHost(GameWindow.Title, 450, 800);
        game = new GameWindow(host);
        RunUntilStill(game);
        return host;
    }

    private static void PressEscapeUntilQuit(GameWindow game)
    {
        XdoTool.Key(XdoTool.WindowOfThisProcess(), "Escape");
        for (var i = 0; i < 5 && !game.QuitRequested; i++) game.RunFrame();
        Assert.True(game.QuitRequested);
    }

    private static void Click(GameWindow game, RectTransform rect)
    {
        var centre = rect.WorldRect.Center;
        XdoTool.ClickAt(XdoTool.WindowOfThisProcess(), new Vector2(centre.X, game.Host.Scene.Screen.Height - centre.Y));
    }

    private static StartupCanvas Startup() =>
        Scene.Current!.Roots.Select(r => r.GetBehaviour<StartupCanvas>()).OfType<StartupCanvas>().Single();

    private static MandatoryTosPpPopup? TermsPopup() =>
        Startup().Popups!.Owner.Children.Select(c => c.GetBehaviour<MandatoryTosPpPopup>()).OfType<MandatoryTosPpPopup>().SingleOrDefault(p => p.Owner.ActiveSelf);

    private static AgeGateSelectPopup? AgeGate() =>
        Startup().Popups!.Owner.Children.Select(c => c.GetBehaviour<AgeGateSelectPopup>()).OfType<AgeGateSelectPopup>().SingleOrDefault(p => p.Owner.ActiveSelf);

    private static void AssertLight(Platform.Drawing.Color c, string what) =>
        Assert.True(c.R > 0.85f && c.G > 0.85f && c.B > 0.8f, $"{what} should be light, found {c}");
}
