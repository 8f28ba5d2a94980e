using System.Diagnostics;
using System.Numerics;
using Platform.Tweening;
using Tavrin.App;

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

    /// <summary>The share of near-white pixels in a box around a point, sampled every other pixel.</summary>
    public static double WhiteShare(Screenshot shot, Vector2 centre, Vector2 half)
    {
        var (white, all) = (0, 0);
        for (var x = centre.X - half.X; x <= centre.X + half.X; x += 2)
            for (var y = centre.Y - half.Y; y <= centre.Y + half.Y; y += 2)
            {
                var c = shot.At(x, y);
                all++;
                if (c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) white++;
            }

        return (double)white / all;
    }
}
