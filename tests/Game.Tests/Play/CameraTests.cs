/*
 * Builds a board in a window of a chosen size, changes the window, the focus or a setting, and
 * compares the camera's figures with ones worked out by hand. The camera is reached through the
 * statics Camera.Main and MostrelCamera.MainMostrelCamera, so a rig has to be built before they
 * are read. After a resize the host is stepped before anything is measured, because the new size
 * is taken up in a step. AssertBoardOnScreen projects the card holders to pixels, and
 * GameFlowTests lends its check that the cards rest in their slots.
 */
using System.Numerics;
using Platform.Device;
using Platform.Drawing;
using Tavrin.Board;
using Tavrin.Board.Cards;
using Tavrin.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Play;

/// <summary>The camera fills the screen's width with the board in both orientations and follows the window.</summary>
public sealed class CameraTests : BoardScope
{
    [Theory]
    [InlineData(720, 1280, MostrelOrientation.Portrait, 1.25f)]
    [InlineData(1280, 720, MostrelOrientation.Landscape, 2.5f)]
    [InlineData(900, 900, MostrelOrientation.Landscape, 2.5f)] // square counts as landscape
    public void The_camera_stands_back_so_the_screen_spans_twice_the_board_width(int width, int height, MostrelOrientation orientation, float boardWidth)
    {
        // Built first for its effect on the camera statics read below; its size alone decides the
        // orientation expected.
        var rig = new BoardRig(autoComplete: false, width: width, height: height);
        var camera = MostrelCamera.MainMostrelCamera!;

        Assert.Equal(orientation, camera.CurrentOrientation);
        Assert.Equal(boardWidth, camera.GetBoardWidth());
        // Twice the board width in world units, times pixels per unit, has to give the window
        // width: 2.5 units over 720 px is 288 px per unit, and 5 units over 1280 px is 256.
        Assert.Equal(2 * boardWidth * Camera.Main!.PixelsPerUnit, width, 1);
    }

    [Fact]
    public void Turning_the_screen_announces_the_orientation_once_and_lays_the_board_out_again()
    {
        var rig = new BoardRig(autoComplete: false, seeds: new FixedSeed(3));
        var heard = new List<MostrelOrientation>();
        // Registered after the rig is built, so the list holds only what the resize causes.
        MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, heard.Add);

        rig.Host.Resize(1280, 720);
        rig.Host.Step();
        // The second step changes nothing on the screen; a repeated announcement would show up as
        // a second entry in the list.
        rig.Host.Step();

        Assert.Equal([MostrelOrientation.Landscape], heard);
        // The camera stands on the negative Z side of the board, at the distance that fits a 2.5
        // unit board at the new aspect of about 1.78.
        Assert.Equal(-CameraPlacement.Distance(2.5f, Camera.Main!.FieldOfView, 1280f / 720f), Camera.Main.Owner.LocalPosition.Z, 3);
        Assert.Equal(BoardLayout.ToWorld(BoardLayout.Foundation(0, MostrelOrientation.Landscape)), rig.Board.foundations[0].Owner.LocalPosition);
        GameFlowTests.AssertEveryCardInItsSlot(rig);
        AssertBoardOnScreen(rig);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Gaining_focus_follows_the_devices_auto_rotate_switch_and_a_resized_window_still_turns_the_board(bool autoRotate)
    {
        var previous = AndroidStandIn.Current;
        try
        {
            AndroidStandIn.Current = new AndroidStandIn { AutoRotationEnabled = autoRotate };
            var rig = new BoardRig(autoComplete: false);

            rig.Host.Focus(true);

            // Only the permission follows the device's switch; automatic rotation itself stays on
            // in both cases.
            Assert.Equal((autoRotate, true), (rig.Host.Scene.Screen.AutoRotationAllowed, rig.Host.Scene.Screen.RotatesAutomatically));
            rig.Host.Resize(1280, 720);
            rig.Host.Step();
            Assert.Equal(MostrelOrientation.Landscape, MostrelCamera.MainMostrelCamera!.CurrentOrientation);
            GameFlowTests.AssertEveryCardInItsSlot(rig);
        }
        finally
        {
            AndroidStandIn.Current = previous;
        }
    }

    [Fact]
    public void Resizing_within_one_orientation_keeps_the_board_filling_the_width()
    {
        var rig = new BoardRig(autoComplete: false, width: 1280, height: 720);
        rig.Host.Resize(1600, 700);
        rig.Host.Step();

        // Five world units now have to span 1600 px, 320 px per unit, although the window also
        // became lower.
        Assert.Equal(1600, 2 * 2.5f * Camera.Main!.PixelsPerUnit, 1);
        AssertBoardOnScreen(rig);
    }

    [Fact]
    public void Hiding_the_scoreboard_moves_the_board_up_without_changing_the_camera_distance()
    {
        var rig = new BoardRig(autoComplete: false);
        var camera = MostrelCamera.MainMostrelCamera!;
        // The placeholder is a function that reads the setting when asked, so hiding the
        // scoreboard moves its answer from 150 to 50 px. The two calls below apply the 150 px
        // answer before the starting position is noted.
        camera.BoardPlaceholderPosition = () => new Vector2(360, rig.Settings.GetSetting(Setting.HideScoreboard) ? 50 : 150);
        camera.ArrangeCameraPlacement();
        camera.ArrangeBoardPlacement();
        var before = Camera.Main!.Owner.LocalPosition;

        // No arranging call follows: the change of the setting has to move the camera by itself.
        rig.Settings.UpdateSetting(Setting.HideScoreboard, true);

        var after = Camera.Main.Owner.LocalPosition;
        Assert.Equal(before.Z, after.Z);
        // The camera goes down in world space, which makes the board appear higher on the screen.
        Assert.True(after.Y < before.Y);
        Assert.Equal(50, Camera.Main.WorldToScreen(Vector3.Zero).Y, 1); // the board's top line sits at the placeholder
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void Every_holder_lies_within_the_screen(int width, int height)
    {
        var rig = new BoardRig(autoComplete: false, width: width, height: height);
        AssertBoardOnScreen(rig);
    }

    /// <summary>
    /// Two opposite corners are enough, since the card-sized rectangle around a holder is upright.
    /// World Y grows upwards and screen Y downwards, so the top corner adds half a height and gets
    /// the smaller pixel value. Holders are measured, not the cards fanned out below them.
    /// </summary>
    private static void AssertBoardOnScreen(BoardRig rig)
    {
        var camera = Camera.Main!;
        foreach (var holder in rig.Board.Holders().Cast<CardHolderBase>())
        {
            var p = holder.Owner.WorldPosition;
            var topLeft = camera.WorldToScreen(p + new Vector3(-Card.GetHalfWidth(), Card.GetHalfHeight(), 0));
            var bottomRight = camera.WorldToScreen(p + new Vector3(Card.GetHalfWidth(), -Card.GetHalfHeight(), 0));
            Assert.InRange(topLeft.X, 0, rig.Host.Scene.Screen.Width);
            Assert.InRange(bottomRight.X, 0, rig.Host.Scene.Screen.Width);
            Assert.InRange(topLeft.Y, 0, rig.Host.Scene.Screen.Height);
            Assert.InRange(bottomRight.Y, 0, rig.Host.Scene.Screen.Height);
        }
    }
}
