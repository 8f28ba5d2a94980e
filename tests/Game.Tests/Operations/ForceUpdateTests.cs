/*
 * Checks how the desktop force-update experiment turns into an alert or a pending update. Each
 * test scripts the experiment on a ConsentRig and logs in, after which the result shows as an open
 * AlertPopup on the start-up canvas or as the NonImmediateForceUpdateRequired flag on
 * ForceUpdateManager.
 */
using Game.Tests.Operations.Support;
using Game.Tests.Play;
using Tavrin.Operations;
using Tavrin.UI;
using Tavrin.UI.Settings;

namespace Game.Tests.Operations;

/// <summary>The forced update: when a build is too old, and what the player can do then (this build is number 1).</summary>
public sealed class ForceUpdateTests : BoardScope
{
    /// <summary>
    /// The minimum has to be a whole number above 1: "1" equals this build and "2a" does not parse,
    /// so neither does anything. With "2", immediate "True" opens the alert, while "False" or no
    /// variable sets the due flag. The two outcomes exclude each other, and control and holdout
    /// give neither.
    /// </summary>
    [Theory]
    [InlineData("control", "5", "True", false, false)]
    [InlineData("holdout", "5", "True", false, false)]
    [InlineData("Variant1", null, "True", false, false)]
    [InlineData("Variant1", "1", "True", false, false)]
    [InlineData("Variant1", "2a", "True", false, false)]
    [InlineData("Variant1", "2", "True", true, false)]
    [InlineData("Variant1", "2", "False", false, true)]
    [InlineData("Variant1", "2", null, false, true)]
    public void A_minimum_above_this_build_opens_the_alert_at_once_or_makes_the_update_due(
        string variant, string? minVersion, string? immediate, bool alert, bool due)
    {
        var rig = new ConsentRig();
        var variables = new List<(string, string)>();
        // A null leaves the variable out of the assignment altogether, so "not sent" is tested and
        // not "sent empty".
        if (minVersion is not null) variables.Add(("minVersion", minVersion));
        if (immediate is not null) variables.Add(("immediate", immediate));
        rig.Eos.Assign(EOSExperiments.DesktopForceUpdate, variant, [.. variables]);

        rig.Login();

        Assert.Equal(alert, rig.Open<AlertPopup>().Count == 1);
        Assert.Equal(due, ForceUpdateManager.MainManager!.NonImmediateForceUpdateRequired);
    }

    [Fact]
    public void The_phone_stores_experiments_do_not_reach_the_desktop_build()
    {
        var rig = new ConsentRig();
        // A minimum of 99 with immediate set would open the alert if the desktop build read any of
        // these three.
        foreach (var phone in new[] { EOSExperiments.AndroidForceUpdate, EOSExperiments.AmazonForceUpdate, EOSExperiments.iOSForceUpdate })
            rig.Eos.Assign(phone, EOSVariants.Variant1, ("minVersion", "99"), ("immediate", "True"));

        rig.Login();

        Assert.Empty(rig.Open<AlertPopup>());
        Assert.False(ForceUpdateManager.MainManager!.NonImmediateForceUpdateRequired);
        Assert.Equal(EOSExperiments.DesktopForceUpdate, ForceUpdateManager.ExperimentName());
    }

    [Fact]
    public void An_immediate_update_opens_one_alert_however_often_the_experiments_come_and_its_button_leads_to_the_download_page()
    {
        var rig = new ConsentRig();
        rig.Eos.Assign(EOSExperiments.DesktopForceUpdate, EOSVariants.Variant1, ("minVersion", "7"), ("immediate", "True"));

        rig.Login();
        // The second login and the resume after it each bring the same demand again while the
        // alert is already open.
        rig.Login();
        rig.Board.Host.Pause(true);
        rig.Board.Host.Pause(false);
        rig.Board.Settle(1);

        var alert = Assert.Single(rig.Open<AlertPopup>());
        Assert.Equal(["Update available", "Update", ""],
            new[] { alert._titleText!.Text, alert._submitButtonText!.Text, alert._cancelButtonText!.Text });
        // With both the close and cancel buttons inactive, the update button is the one of the
        // three that can be pressed.
        Assert.False(alert._closeButton!.Owner.ActiveSelf);
        Assert.False(alert._cancelButton!.Owner.ActiveSelf);
        rig.Tap(alert._submitButton!);
        rig.Board.Settle(1);
        Assert.Equal([ForceUpdateManager.DesktopDownloadURL], rig.Screen.Links.Opened);
        // Following the link does not close the alert, so a player coming back from the browser
        // still meets it.
        Assert.True(alert.Owner.ActiveSelf);
        // A new deal asked for now finds the same alert open, not a second one.
        rig.Screen.Canvas.GetBehaviour<CanvasActions>()!.NewGame();
        Assert.Single(rig.Open<AlertPopup>());
    }

    [Fact]
    public void The_alert_is_not_on_the_back_key_stack_the_key_goes_past_it()
    {
        var rig = new ConsentRig();
        rig.Eos.Assign(EOSExperiments.DesktopForceUpdate, EOSVariants.Variant1, ("minVersion", "7"), ("immediate", "True"));
        rig.Login();
        rig.Board.Settle(1);

        rig.Board.PressBackKey();
        rig.Board.Settle(1);

        Assert.Single(rig.Open<AlertPopup>());
        // The back key goes on to quit the game, and the alert stays open behind it.
        Assert.Equal(1, rig.Board.QuitCount);
    }
}
