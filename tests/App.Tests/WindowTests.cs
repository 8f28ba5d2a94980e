/*
 * Draws small scenes in a real window and checks them by pixel colour and by the count of drawn
 * frames. The first test turns world positions into screen points through the camera, saves a
 * screenshot, and reads the colours at those points once the host is closed. The second runs
 * frames over a still scene and expects DrawnFrames to stand until a sprite moves. Solid makes the
 * one-colour sprites and Place puts each under a holder object of its own.
 */
using System.Drawing;
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;
using Tavrin.App;
using Color = Platform.Drawing.Color;

namespace App.Tests;

[Collection(nameof(WindowCollection))]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the Guid gives each its own folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavrin-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test that saves no screenshot leaves no folder, and Delete would throw on a missing
        // one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_table_window_shows_its_objects_in_the_screenshot_and_quits_cleanly()
    {
        // Declared outside the using block because the quit message is checked after the host has
        // been disposed.
        var quit = new List<string>();
        Vector2 red, blue, table;
        var shot = Path.Combine(folder, "table.png");
        using (var host = new DesktopHost(Table.Title, 640, 480))
        {
            Table.Build(host);
            var redSprite = Solid(host, "red", Color.FromHex("#D02020"));
            var blueSprite = Solid(host, "blue", Color.FromHex("#2040D0"));
            var left = Place(host.Scene, redSprite, new Vector3(-2, 0, 0));
            // A child of the blue square moves with it.
            var right = Place(host.Scene, blueSprite, new Vector3(0, 0, 0));
            // Only the holder moves: the sprite stays at local zero and gets its world position
            // (2, 1, 0) from its parent.
            right.Parent!.LocalPosition = new Vector3(2, 1, 0);
            host.Scene.CreateObject("listener").AddBehaviour<QuitListener>().Log = quit;

            for (var i = 0; i < 3; i++) Assert.True(host.RunFrame());
            host.SaveScreenshot(shot);

            var camera = Camera.Main!;
            red = camera.WorldToScreen(left.WorldPosition);
            blue = camera.WorldToScreen(right.WorldPosition);
            // A point below both sprites, where only the table's own colour should show.
            table = camera.WorldToScreen(new Vector3(0, -4, 0));
        }

        Assert.Equal(["quit"], quit);
        using var image = new Screenshot(shot);
        Assert.Equal((640, 480), (image.Width, image.Height));
        AssertNear(Color.FromHex("#D02020"), image.At(red.X, red.Y));
        AssertNear(Color.FromHex("#2040D0"), image.At(blue.X, blue.Y));
        AssertNear(Table.Green, image.At(table.X, table.Y));
    }

    [Fact]
    public void An_unchanging_table_is_not_drawn_again()
    {
        using var host = new DesktopHost(Table.Title, 320, 240);
        Table.Build(host);
        var sprite = Place(host.Scene, Solid(host, "white", Color.White), Vector3.Zero);

        // The first frames show the table and draw it again once the newly mapped window is exposed.
        for (var i = 0; i < 3; i++) host.RunFrame();
        Assert.True(host.Backend.ShowsLastWholeFrame);
        var drawn = host.DrawnFrames;
        for (var i = 0; i < 10; i++) host.RunFrame();
        Assert.Equal(drawn, host.DrawnFrames);

        sprite.LocalPosition = new Vector3(0.5f, 0, 0);
        host.RunFrame();
        // Exactly one more: the move has to cause a draw, and a single frame may not draw twice.
        Assert.Equal(drawn + 1, host.DrawnFrames);
    }

    private static Sprite Solid(DesktopHost host, string name, Color color)
    {
        var paint = new DrawList();
        paint.FillRectangle(new RectangleF(0, 0, 8, 8), color);
        // 8 pixels at 4 pixels per unit make a sprite 2 units wide and high.
        return Sprite.Whole(name, host.Backend.CreateTexture(name, 8, 8, paint), pixelsPerUnit: 4);
    }

    private static SceneObject Place(Scene scene, Sprite sprite, Vector3 at)
    {
        var holder = scene.CreateObject(sprite.Name + " holder");
        var obj = scene.CreateObject(sprite.Name, holder);
        obj.LocalPosition = at;
        obj.AddBehaviour<SpriteRenderer>().Sprite = sprite;
        return obj;
    }

    private static void AssertNear(Color expected, Color actual)
    {
        // Six steps of 255 for each channel: an expected red of 0xD0 (208) accepts about 202 to
        // 214. Alpha is not compared.
        const float Tolerance = 6 / 255f;
        var near = MathF.Abs(expected.R - actual.R) <= Tolerance && MathF.Abs(expected.G - actual.G) <= Tolerance && MathF.Abs(expected.B - actual.B) <= Tolerance;
        Assert.True(near, $"expected {expected}, found {actual}");
    }

    private sealed class QuitListener : Behaviour
    {
        /// <summary>
        /// Set only after AddBehaviour has made the listener, so it is null until then.
        /// </summary>
        public List<string>? Log;

        protected override void OnApplicationQuit() => Log?.Add("quit");
    }
}
