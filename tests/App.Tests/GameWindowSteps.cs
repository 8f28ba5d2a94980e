using System.Diagnostics;
using System.Drawing;
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Tweening;
using Tavrin.App;
using Color = Platform.Drawing.Color;

namespace App.Tests;

/// <summary>What the game's window tests share: running until the screen is still, and reading card faces off a screenshot.</summary>
internal static class GameWindowSteps
{
    /// <summary>Frames until every flight has landed and a few frames more have drawn the result.</summary>
    public static void RunUntilStill(GameWindow game)
    {
        var tweens = TweenEngine.For(game.Host.Scene);
        var deadline = Stopwatch.StartNew();
        var still = 0;
        while (still < 5)
        {
            Assert.True(game.RunFrame());
            still = tweens.ActiveCount == 0 ? still + 1 : 0;
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(20), "the board did not come to rest");
        }
    }

    /// <summary>A small white square with a hit area on the table, for tests of the pointer itself.</summary>
    public static SceneObject PlaceTarget(DesktopHost host)
    {
        var paint = new DrawList();
        paint.FillRectangle(new RectangleF(0, 0, 8, 8), Color.White);
        var target = host.Scene.CreateObject("target");
        target.AddBehaviour<SpriteRenderer>().Sprite = Sprite.Whole("white", host.Backend.CreateTexture("white", 8, 8, paint), pixelsPerUnit: 4);
        target.AddBehaviour<BoxHitArea>().Size = new Vector2(2, 2);
        return target;
    }

    /// <summary>The share of near-white pixels in a box around a point, sampled every other pixel.</summary>
    public static double WhiteShare(Screenshot shot, Vector2 centre, Vector2 half)
    {
        var (white, all) = (0, 0);
        for (var x = centre.X - half.X; x <= centre.X + half.X; x += 2)
        {
            for (var y = centre.Y - half.Y; y <= centre.Y + half.Y; y += 2)
            {
                var c = shot.At(x, y);
                all++;
                if (c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) white++;
            }
        }

        return (double)white / all;
    }
}
