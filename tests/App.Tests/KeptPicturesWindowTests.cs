/*
 * Checks that textures kept on disk by TextureCache stand in for painting without changing the
 * result. One test compares screenshots byte for byte: without a cache, with an empty one, with a
 * filled one and with a damaged file. The other counts how often a paint callback runs for a given
 * version. Shot and PaintsOf open a fresh window per call, so what passes from one call to the
 * next goes through the pictures folder. WaitForKept must come between filling the folder and
 * relying on it.
 */
using System.Numerics;
using Platform.Cards;
using Platform.Drawing;
using Platform.Hosting;
using Tavrin.App;
using Color = Platform.Drawing.Color;

namespace App.Tests;

[Collection(nameof(WindowCollection))]
public sealed class KeptPicturesWindowTests : IDisposable
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
    /// <summary>
    /// A new name for each test instance, so a test starts with nothing kept.
    /// </summary>
    private readonly string pictures = Path.Combine(Path.GetTempPath(), "tavrin-kept-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(pictures)) Directory.Delete(pictures, recursive: true);
    }

    [Fact]
    public void Card_sets_loaded_from_kept_pictures_draw_exactly_as_painted_ones_and_damage_is_painted_again()
    {
        var painted = Shot("kept-none.png", cache: null);
        var first = Shot("kept-first.png", new TextureCache(pictures));
        // Without these waits the next shot could find no file and paint the cards again, and the
        // images would match without anything having been loaded.
        WaitForKept(CardArt.ClassicSetName);
        WaitForKept(CardArt.SmallSetName);
        var loaded = Shot("kept-loaded.png", new TextureCache(pictures));
        var file = Directory.GetFiles(pictures, CardArt.ClassicSetName + "-*.pixels").Single();
        var bytes = File.ReadAllBytes(file);
        // XOR with a nonzero value is sure to change the byte (0x00 becomes 0x5A), while the file
        // keeps its length.
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(file, bytes);
        var repainted = Shot("kept-repainted.png", new TextureCache(pictures));

        Assert.Equal(painted, first);
        Assert.Equal(painted, loaded);
        Assert.Equal(painted, repainted);
        // The damaged file must still be there under a longer name, which the "*.pixels" pattern
        // above does not match.
        Assert.Single(Directory.GetFiles(pictures, CardArt.ClassicSetName + "-*.pixels.damaged-*"));
    }

    [Fact]
    public void A_kept_picture_of_a_version_loads_without_painting_and_another_version_paints_again()
    {
        var cache = new TextureCache(pictures);
        Assert.Equal(1, PaintsOf("v1", cache));
        WaitForKept("Versioned");

        // A new cache object on the same folder, so the hit has to come from disk and not from
        // anything the first object holds.
        Assert.Equal(0, PaintsOf("v1", new TextureCache(pictures)));
        Assert.Equal(1, PaintsOf("v2", new TextureCache(pictures)));
    }

    // Makes and draws a texture of that version in a fresh window; how often its content was painted.
    private static int PaintsOf(string version, TextureCache cache)
    {
        var paints = 0;
        using var host = new DesktopHost(Table.Title, 320, 240);
        // Set before any texture is created, so that the creation below goes through this cache.
        host.Backend.Cache = cache;
        Table.Build(host);
        var texture = host.Backend.CreateTexture("Versioned", 8, 8, version, list =>
        {
            paints++;
            list.FillRectangle(new System.Drawing.RectangleF(0, 0, 8, 8), Color.White);
        });
        var obj = host.Scene.CreateObject("picture");
        obj.AddBehaviour<SpriteRenderer>().Sprite = Sprite.Whole("picture", texture, 100);
        // The frame draws the texture before the count is returned, so painting put off until
        // drawing would be counted too.
        host.RunFrame();
        return paints;
    }

    private void WaitForKept(string name)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The folder is tested first because GetFiles throws when it does not exist.
        while (!Directory.Exists(pictures) || Directory.GetFiles(pictures, name + "-*.pixels").Length == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, $"'{name}' was not kept in '{pictures}'");
            Thread.Sleep(20);
        }
    }

    private static byte[] Shot(string name, TextureCache? cache)
    {
        var path = Path.Combine(Folder, name);
        using (var host = new DesktopHost(Table.Title, 640, 480))
        {
            host.Backend.Cache = cache;
            Table.Build(host);
            Camera.Main!.Owner.LocalPosition = new Vector3(0, 0, -1.5f);
            var art = CardArt.Paint(host.Backend);
            Card(host, art.Classic.Get(CardArt.FaceName(27))!, new Vector3(-0.3f, 0, 0));
            Card(host, art.Classic.Get(CardArt.BackName)!, new Vector3(0, 0, 0));
            Card(host, art.Small.Get(CardArt.FaceName(13))!, new Vector3(0.3f, 0, 0));
            host.RunFrame();
            host.SaveScreenshot(path);
        }

        return File.ReadAllBytes(path);
    }

    private static void Card(DesktopHost host, Sprite sprite, Vector3 at)
    {
        var obj = host.Scene.CreateObject(sprite.Name);
        obj.LocalPosition = at;
        var r = obj.AddBehaviour<SpriteRenderer>();
        r.Sprite = sprite;
        // Cards 0.285 wide stand 0.3 apart, which leaves a gap of 0.015, so no card hides part of
        // another.
        r.Size = new Vector2(0.285f, 0.4275f);
        r.SortingLayer = "Card";
        r.Color = Color.White;
    }
}
