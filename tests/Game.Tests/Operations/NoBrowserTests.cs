/*
 * Covers the two places that open a web address when the desktop cannot: the forced update's
 * button and the personal data request. Setting Links.Opens to false makes opening fail while the
 * attempted address is still noted in Links.Opened. The tests then compare the clipboard with the
 * text drawn in the last frame.
 */
using Game.Tests.Operations.Support;
using Game.Tests.Play;
using Platform.Web;
using Tavrin.Operations;
using Tavrin.Operations.GDPR;
using Tavrin.UI.Settings;

namespace Game.Tests.Operations;

/// <summary>A desktop with no browser: the player is told, and gets the address unless it carries the PIN. The clipboard is the process's.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class NoBrowserTests : BoardScope, IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the clipboard in use
    /// before the test's own replaces it; Dispose puts it back.
    /// </summary>
    private readonly IClipboard shippedClipboard = ShareSheet.Clipboard;
    private readonly MemoryClipboard clipboard = new();

    public NoBrowserTests() => ShareSheet.Clipboard = clipboard;

    void IDisposable.Dispose() => ShareSheet.Clipboard = shippedClipboard;

    [Fact]
    public void The_forced_updates_button_puts_the_download_address_on_the_clipboard_and_says_so()
    {
        var rig = new ConsentRig();
        rig.Screen.Links.Opens = false;
        rig.Eos.Assign(EOSExperiments.DesktopForceUpdate, EOSVariants.Variant1, ("minVersion", "7"), ("immediate", "True"));
        rig.Login();
        rig.Board.Settle(1);

        rig.Tap(Assert.Single(rig.Open<AlertPopup>())._submitButton!);
        rig.Board.Settle(1);

        Assert.Equal([ForceUpdateManager.DesktopDownloadURL], rig.Screen.Links.Opened);
        Assert.Equal(ForceUpdateManager.DesktopDownloadURL, clipboard.Text);
        Assert.Contains("No browser could be opened: the address is on the clipboard", Shown(rig), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_data_request_portal_says_only_how_to_reach_support_and_its_address_with_the_PIN_goes_nowhere()
    {
        var rig = new ConsentRig();
        rig.Screen.Links.Opens = false;
        // A recognisable PIN, so that the checks below can search for it wherever text could end
        // up.
        rig.Pins.Pin = "314159";

        await rig.Gdpr.OpenPersonalDataRequestUrl();
        rig.Board.Settle(1);

        // The address that was tried does carry the PIN, which is what makes its absence from the
        // clipboard, the screen and the engine's problem list meaningful.
        Assert.Contains("314159", Assert.Single(rig.Screen.Links.Opened), StringComparison.Ordinal);
        Assert.Null(clipboard.Text);
        var shown = Shown(rig);
        Assert.Contains("No browser could be opened. Our customer service: " + GDPRManager.DefaultCustomerSupportUrl, shown, StringComparison.Ordinal);
        Assert.DoesNotContain("314159", shown, StringComparison.Ordinal);
        Assert.DoesNotContain(rig.Board.EngineProblems, p => p.Contains("314159", StringComparison.Ordinal));
    }

    /// <summary>
    /// Joins the texts of the last frame's draw commands, skipping commands without one. It sees
    /// only what has been drawn, so the board has to settle before it is called.
    /// </summary>
    private static string Shown(ConsentRig rig) =>
        string.Join(" ", rig.Board.Host.Backend.LastFrame.Commands.ToArray().Select(static c => c.Text).OfType<string>());
}
