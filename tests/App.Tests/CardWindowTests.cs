/*
 * Checks that sorting order decides which of two overlapping cards is seen, and that the painted
 * faces carry their marks. The test places three cards, saves a picture, raises the ace above the
 * back and saves another. Sample points are worked out while the camera exists, and the pictures
 * are read after the window closes.
 */
using System.Numerics;
using Platform.Cards;
using Platform.Drawing;
using Platform.Hosting;
using Tavrin.App;
using Color = Platform.Drawing.Color;

namespace App.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these windows are not open at the
/// same time.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class CardWindowTests
{
    // Screenshots stay beside the test binaries so a failure can be looked at.
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [Fact]
    public void Card_faces_and_backs_are_drawn_in_sorting_order()
    {
        var before = Path.Combine(Folder, "cards-back-on-top.png");
        var after = Path.Combine(Folder, "cards-face-on-top.png");
        Vector2 overlap, heart, spadeCorner;
        using (var host = new DesktopHost(Table.Title, 640, 480))
        {
            Table.Build(host);
            var camera = Camera.Main!;
            camera.Owner.LocalPosition = new Vector3(0, 0, -1.5f);
            var art = CardArt.Paint(host.Backend);
            // Cards are 0.285 wide, so the ace spans x from -0.1425 to 0.1425 and the back,
            // centred at 0.2, starts at 0.0575. The king at -0.5 touches neither.
            var aceOfHearts = Card(host, art.Classic.Get(CardArt.FaceName(27))!, new Vector3(0, 0, 0), order: 0);
            var back = Card(host, art.Classic.Get(CardArt.BackName)!, new Vector3(0.2f, 0, 0), order: 3);
            var kingOfSpades = Card(host, art.Small.Get(CardArt.FaceName(13))!, new Vector3(-0.5f, 0, 0), order: 0);

            host.RunFrame();
            host.SaveScreenshot(before);
            // From 0 to 6 passes the back's 3. Nothing else changes, and the new order needs
            // another frame to reach the screen.
            aceOfHearts.SortingOrder = 6;
            host.RunFrame();
            host.SaveScreenshot(after);

            // x 0.1 is the middle of the strip both cards cover, 0.0575 to 0.1425.
            overlap = camera.WorldToScreen(new Vector3(0.1f, 0, 0));
            heart = camera.WorldToScreen(new Vector3(0, -0.4275f * 0.06f, 0));
            // The middle of the rank letter's stroke area in the top strip.
            spadeCorner = camera.WorldToScreen(kingOfSpades.Owner.WorldPosition + new Vector3(-0.285f * 0.5f + 0.285f * 0.12f, 0.4275f * 0.5f - 0.4275f * 0.05f, 0));
            Assert.NotNull(back);
        }

        using (var shot = new Screenshot(before))
        {
            var c = shot.At(overlap.X, overlap.Y);
            // A white face has blue and red about equal, so it would fail this.
            Assert.True(c.B > c.R + 0.2f, $"the back should cover the face at {overlap}, found {c}");
            var h = shot.At(heart.X, heart.Y);
            Assert.True(h.R > 0.6f && h.G < 0.35f, $"the ace of hearts should show its red pip at {heart}, found {h}");
            Assert.True(DarkNear(shot, spadeCorner), $"the king of spades should show a dark corner mark near {spadeCorner}");
        }

        using (var shot = new Screenshot(after))
        {
            var c = shot.At(overlap.X, overlap.Y);
            Assert.True(c.R > 0.9f && c.G > 0.9f && c.B > 0.9f, $"the face should now cover the back at {overlap}, found {c}");
        }
    }

    /// <summary>
    /// Searches a square of 13 by 13 pixels, so the letter's stroke need not lie exactly on the
    /// computed point.
    /// </summary>
    private static bool DarkNear(Screenshot shot, Vector2 at)
    {
        for (var dx = -6; dx <= 6; dx++)
        {
            for (var dy = -6; dy <= 6; dy++)
            {
                var c = shot.At(at.X + dx, at.Y + dy);
                if (c.R < 0.3f && c.G < 0.3f && c.B < 0.3f) return true;
            }
        }

        return false;
    }

    private static SpriteRenderer Card(DesktopHost host, Sprite sprite, Vector3 at, int order)
    {
        var obj = host.Scene.CreateObject(sprite.Name);
        obj.LocalPosition = at;
        var r = obj.AddBehaviour<SpriteRenderer>();
        r.Sprite = sprite;
        // The test's sample points repeat these two numbers; change them together.
        r.Size = new Vector2(0.285f, 0.4275f);
        // All cards share one layer, which leaves SortingOrder to decide between them.
        r.SortingLayer = "Card";
        r.SortingOrder = order;
        r.Color = Color.White;
        return r;
    }
}
