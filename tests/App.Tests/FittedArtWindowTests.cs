using System.Diagnostics;
using Platform.Cards;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Storage;
using Tavrin.App;
using static App.Tests.GameWindowSteps;

namespace App.Tests;

/// <summary>
/// The card atlases hold the pixels of the size the window shows cards at: painted so at the first frame,
/// painted again smaller when the window shrinks and larger when it grows, and the set not shown not at all.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class FittedArtWindowTests : IDisposable
{
    private readonly GameProcessState state = new("fitted-art");

    public FittedArtWindowTests() => StoredPreferences.Current = new MemoryPreferenceStore();

    public void Dispose() => state.Dispose();

    [Fact]
    public void Card_atlases_are_painted_at_the_size_cards_are_shown_and_again_when_a_resize_changes_it()
    {
        using var host = new DesktopHost(GameWindow.Title, 1280, 720);
        var game = new GameWindow(host);
        RunUntilStill(game);
        var classic = SpriteSet.Find(CardArt.ClassicSetName)!.Get("0")!.Texture;
        var small = SpriteSet.Find(CardArt.SmallSetName)!.Get("0")!.Texture;
        var window = XdoTool.WindowOfThisProcess();

        // Shown a little narrower than painted, never wider: the atlas's cards are at least as wide as the window shows them.
        RunUntil(game, () => Fits(host, classic, game));
        var wide = CardPixels(host, classic);
        Assert.Null(host.Backend.MadeSize(small));

        XdoTool.MoveWindow(window, 0, 0);
        XdoTool.Resize(window, 450, 740);
        RunUntil(game, () => host.Scene.Screen.Width == 450 && Fits(host, classic, game));
        var narrow = CardPixels(host, classic);
        Assert.True(narrow < wide, $"cards of {narrow} pixels in a narrow window, {wide} in a wide one");

        XdoTool.Resize(window, 1280, 720);
        RunUntil(game, () => host.Scene.Screen.Width == 1280 && Fits(host, classic, game));
        Assert.Equal(wide, CardPixels(host, classic));
        Assert.Null(host.Backend.MadeSize(small));
    }

    private static bool Fits(DesktopHost host, Texture atlas, GameWindow game)
    {
        var (painted, shown) = (CardPixels(host, atlas), ShownCardWidth(game));
        return painted >= shown && painted <= shown + 5;
    }

    // Pixels of one card in the atlas's image (14 cells across).
    private static int CardPixels(DesktopHost host, Texture atlas) => (host.Backend.MadeSize(atlas)?.Width ?? 0) / 14;

    private static int ShownCardWidth(GameWindow game)
    {
        var card = game.Board.tableaus.Select(t => t.GetLastCard()).OfType<Tavrin.Board.Cards.Card>().First();
        return (int)MathF.Round(Tavrin.Board.Cards.Card.CardSize.X * MathF.Abs(card.Owner.WorldScale.X) * Camera.Main!.PixelsPerUnit);
    }

    private static void RunUntil(GameWindow game, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"the atlas's cards are {CardPixels(game.Host, SpriteSet.Find(CardArt.ClassicSetName)!.Get("0")!.Texture)} pixels wide, shown at {ShownCardWidth(game)}");
            game.Host.WaitForNextFrame();
            Assert.True(game.RunFrame());
        }
    }
}
