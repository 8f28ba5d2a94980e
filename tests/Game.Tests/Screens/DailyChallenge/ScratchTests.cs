/*
 * Checks on a bare ScreenRig, without DailyRig's stored preferences, that showing the calendar
 * also brings up the how-to-play popup and that a swipe turns its page.
 */
using System.Numerics;
using Game.Tests.Play;
using Platform.UI.Rects;
using Tavrin.UI.DailyChallenge;

namespace Game.Tests.Screens.DailyChallenge;

public sealed class ScratchTests : ScreenScope
{
    [Fact]
    public void Drag()
    {
        var rig = new ScreenRig();
        var dc = rig.Board.Host.Scene.Roots.Select(r => r.GetBehaviour<DailyChallengeCanvas>()).First(c => c is not null)!;
        dc.ShowCalendar();
        rig.Board.Settle();
        var how = (HowToPlayPopUp)dc.Panel(DailyChallengePanelType.HowToPlayPopUp);
        Assert.True(how.IsActive());
        var rect = how._scrollableTabView.GetBehaviour<RectTransform>()!;
        var c = rect.WorldRect.Center;
        var at = new Vector2(c.X, rig.Board.Host.Scene.Screen.Height - c.Y);
        // Confirms that the pages lie under the pointer; otherwise a failed swipe could mean that
        // something covered them.
        var hit = Platform.UI.Input.EventSystem.For(rig.Board.Host.Scene).Raycast(at);
        Assert.Equal("Pages", hit?.Name);
        var input = rig.Board.Host.Input;
        // Press, both moves and release are queued before a single frame, unlike DailyRig's drag
        // with a frame per move. The path runs 200 pixels to the left.
        input.PointerDown(at + new Vector2(100, 0));
        input.PointerMove(at);
        input.PointerMove(at - new Vector2(100, 0));
        input.PointerUp(at - new Vector2(100, 0));
        rig.Board.Host.Step();
        rig.Board.Settle();
        Assert.Equal(1, how._scrollableTabView.CurrentTab);
    }
}
