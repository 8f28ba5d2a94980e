/*
 * Runs the share action against an in-memory clipboard and checks the copied text and the tracking
 * call.
 */
using Platform.Web;
using Tavrin.Operations;
using Tavrin.UI.Settings;

namespace Game.Tests.Screens.Settings;

/// <summary>The share row: its text goes through the process-wide clipboard, so it runs alone.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class ShareTests : ScreenScope
{
    [Fact]
    public void Share_puts_the_invitation_with_its_link_on_the_clipboard()
    {
        var rig = new SettingsRig();
        var clipboard = new MemoryClipboard();
        // ShareSheet.Clipboard is static, so the previous one is kept and put back in the finally
        // block even if the action throws. The assertions read the local clipboard and are not
        // affected by that.
        var previous = ShareSheet.Clipboard;
        ShareSheet.Clipboard = clipboard;
        try
        {
            OperationsRecord.Clear();
            rig.Actions.OnShareAction();
        }
        finally
        {
            ShareSheet.Clipboard = previous;
        }

        Assert.Equal("Play Tavrin with me, the patience game with a new deal every day: " + SettingsActions.DefaultInviteLink, clipboard.Text);
        Assert.Equal(["track settings: menu/share/-/-/click"], OperationsRecord.Calls);
    }
}
