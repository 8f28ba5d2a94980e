/*
 * Plays a winning tap and a new deal on the one-tap board and reads the clip names the rig's sound
 * log collected, with volume on and off.
 */
using Tavrin.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Play;

public sealed class SoundTests : BoardScope
{
    [Fact]
    public void Tapping_dealing_and_winning_each_play_their_sound()
    {
        var rig = new BoardRig(autoComplete: false, layout: Layouts.OneTapFromWinning);
        rig.Tap(rig.Card("KS"));
        MostrelMessenger.Broadcast(MostrelMessengerEvents.StartNewGame);

        // The order counts: the tap, the win it causes, then the broadcast deal.
        Assert.Equal(["card", "win", "deal"], rig.Sounds.Played);
    }

    [Fact]
    public void With_the_volume_off_nothing_plays()
    {
        var rig = new BoardRig(autoComplete: false, layout: Layouts.OneTapFromWinning);
        rig.Settings.UpdateSetting(Setting.VolumeOff, true);

        rig.Tap(rig.Card("KS"));
        MostrelMessenger.Broadcast(MostrelMessengerEvents.StartNewGame);

        Assert.Empty(rig.Sounds.Played);
    }
}
