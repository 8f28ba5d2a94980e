/*
 * Checks the camera's mapping between world and screen, and how the host's screen reports its
 * shape. Each test builds its own SpriteScene and, where needed, moves the camera through its
 * owner's position. The table is the plane z = 0 and the camera stands at negative z, so its
 * distance to the table is -z.
 */
using System.Numerics;
using Platform.Display;

namespace Platform.Tests.Drawing;

public class CameraTests
{
    [Fact]
    public void Placing_the_camera_at_the_board_distance_makes_the_board_span_the_screen_width()
    {
        var s = new SpriteScene(1080, 1920);
        const float BoardWidth = 1.25f;
        var cam = s.Camera;
        // Half the visible width at distance d is d * tan(fov / 2) * aspect, solved here for d.
        // BoardWidth is that half width, so the board's edges lie at -1.25 and 1.25.
        var d = BoardWidth / MathF.Tan(cam.FieldOfView * MathF.PI / 180f * 0.5f) / cam.Aspect;
        cam.Owner.LocalPosition = new Vector3(0, 0, -d);

        Assert.Equal(0, cam.WorldToScreen(new Vector3(-BoardWidth, 0, 0)).X, 2);
        Assert.Equal(1080, cam.WorldToScreen(new Vector3(BoardWidth, 0, 0)).X, 2);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(800, 600)]
    [InlineData(123, 456)]
    public void Screen_to_world_at_the_table_depth_inverts_world_to_screen(float x, float y)
    {
        var s = new SpriteScene(800, 600);
        s.Camera.Owner.LocalPosition = new Vector3(0.5f, -2, -7);

        // The depth counts from the camera: 7 units ahead of z = -7 is z = 0.
        var world = s.Camera.ScreenToWorld(new Vector2(x, y), 7);

        Assert.Equal(0, world.Z, 4);
        var back = s.Camera.WorldToScreen(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
    }

    [Fact]
    public void Screen_y_grows_downwards_and_world_y_upwards()
    {
        var s = new SpriteScene(800, 600);
        Assert.True(s.Camera.WorldToScreen(new Vector3(0, 1, 0)).Y < 300);
        Assert.True(s.Camera.ScreenToWorld(new Vector2(400, 0)).Y > 0);
    }

    [Theory]
    [InlineData(800, 600, ScreenOrientation.Landscape)]
    [InlineData(600, 600, ScreenOrientation.Landscape)]
    [InlineData(600, 800, ScreenOrientation.Portrait)]
    public void Orientation_follows_the_window_shape_and_the_safe_area_is_the_window(int width, int height, ScreenOrientation expected)
    {
        // A square window, 600 x 600, counts as landscape; portrait needs a height above the
        // width.
        var s = new SpriteScene();
        s.Host.Resize(width, height);
        Assert.Equal(expected, s.Host.Scene.Screen.Orientation);
        Assert.Equal(new System.Drawing.RectangleF(0, 0, width, height), s.Host.Scene.Screen.SafeArea);
    }
}
