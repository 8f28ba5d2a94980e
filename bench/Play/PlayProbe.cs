using System.Globalization;
using System.Numerics;
using Platform.Ads;
using Platform.Hosting;
using Platform.Storage;
using Platform.UI.Rects;
using Tavrin.SceneSetup;
using Tavrin.UI;

namespace Bench.Play;

/// <summary>
/// "play-points" for bench/play.sh: where, in a 1280x720 window over the data folder of XDG_DATA_HOME, the
/// player's pointer goes: the card the drag lifts (the last card of the last column), the Play button, the
/// menu's New Game row and the house ad's cross. Found on a headless host of that size, which lays the
/// table out as the window does; one "name x y" line each, in window pixels. It deals and so changes the
/// stored game: run it over a copy of the data folder.
/// </summary>
public static class PlayProbe
{
    public const int Width = 1280;
    public const int Height = 720;

    public static int Points()
    {
        StoredPreferences.Current = FilePreferenceStore.OpenDefault();
        var host = new HeadlessHost(Width, Height);
        var board = GameScene.Build(host.Scene, host.Drawing, new GameSceneOptions { HouseAds = true });
        host.Advance(2);
        var card = board.tableaus.Last(t => t.GetLastCard() is not null).GetLastCard()!;
        Print("drag", Platform.Drawing.Camera.Main!.WorldToScreen(card.Owner.WorldPosition + new Vector3(card.boxCollider2D.Offset, 0)));
        var canvas = MainCanvas.ScreenCanvas!;
        var play = Centre(canvas._newGameMenuButton!.GetBehaviour<RectTransform>()!);
        Print("play", play);
        host.Input.PointerDown(play);
        host.Input.PointerUp(play);
        host.Advance(1);
        var row = Centre(canvas._newGameMenu!._panelRectTransform!.Owner.Children.First(c => c.Name == "New Game").GetBehaviour<RectTransform>()!);
        Print("new-game", row);
        host.Input.PointerDown(row);
        host.Input.PointerUp(row);
        host.Advance(2);
        var close = AdMediation.For(host.Scene).HouseAdCloseButton;
        if (close is null)
        {
            Console.Error.WriteLine("play-points: no house ad came before the new deal");
            return 1;
        }

        Print("close", Centre(close));
        return 0;
    }

    private static Vector2 Centre(RectTransform rect)
    {
        var centre = rect.WorldRect.Center;
        return new Vector2(centre.X, Height - centre.Y);
    }

    private static void Print(string name, Vector2 at) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {(int)MathF.Round(at.X)} {(int)MathF.Round(at.Y)}"));
}
