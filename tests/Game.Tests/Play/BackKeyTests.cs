/*
 * Presses the back key through the rig and checks who receives it: the handler registered last,
 * or, when none is left, the application's quit callback, counted in QuitCount. Two tests register
 * plain Handler objects directly with the camera's BackButtonManager; another lets a
 * BackButtonHandler component register its screen when the object is enabled. The shared log shows
 * which handlers ran and in what order.
 */
using Platform.Drawing;
using Tavrin.Utilities.BackButton;

namespace Game.Tests.Play;

/// <summary>The back key reaches the screen opened last; with none open it quits.</summary>
public sealed class BackKeyTests : BoardScope
{
    [Fact]
    public void With_no_screen_open_the_back_key_quits()
    {
        var rig = new BoardRig(autoComplete: false);
        rig.PressBackKey();
        Assert.Equal(1, rig.QuitCount);
    }

    [Fact]
    public void Only_the_last_registered_handler_gets_the_key_until_it_unregisters()
    {
        var rig = new BoardRig(autoComplete: false);
        var manager = Camera.Main!.GetBehaviour<BackButtonManager>()!;
        var log = new List<string>();
        var settings = new Handler("settings", log);
        var popup = new Handler("popup", log);
        manager.Register(settings);
        manager.Register(popup);
        // Removing a handler that was never registered must not throw or take another one away.
        manager.Unregister(new Handler("never registered", log));

        rig.PressBackKey();
        manager.Unregister(popup);
        rig.PressBackKey();

        Assert.Equal(["popup", "settings"], log);
        Assert.Equal(0, rig.QuitCount);
    }

    [Fact]
    public void A_handler_registered_twice_must_be_unregistered_twice()
    {
        var rig = new BoardRig(autoComplete: false);
        var manager = Camera.Main!.GetBehaviour<BackButtonManager>()!;
        var log = new List<string>();
        var popup = new Handler("popup", log);
        manager.Register(popup);
        manager.Register(popup);

        // Takes away one of the two registrations, so the next press still reaches the popup;
        // after the second removal the press quits.
        manager.Unregister(popup);
        rig.PressBackKey();
        manager.Unregister(popup);
        rig.PressBackKey();

        Assert.Equal(["popup"], log);
        Assert.Equal(1, rig.QuitCount);
    }

    [Fact]
    public void A_handler_component_set_to_register_itself_does_so_while_enabled()
    {
        var rig = new BoardRig(autoComplete: false);
        var screen = rig.Host.Scene.CreateObject("screen");
        // Inactive while it is assembled, so autoRegistration is already set when the object is
        // first enabled.
        screen.SetActive(false);
        var log = new List<string>();
        screen.AddBehaviour<Screen>().Log = log;
        screen.AddBehaviour<BackButtonHandler>().autoRegistration = true;

        screen.SetActive(true);
        rig.PressBackKey();
        // Disabling must unregister the screen, which is why the second press quits instead of
        // logging again.
        screen.SetActive(false);
        rig.PressBackKey();

        Assert.Equal(["screen"], log);
        Assert.Equal(1, rig.QuitCount);
    }

    private sealed class Screen : Platform.Scenes.Behaviour, IBackButtonHandler
    {
        /// <summary>
        /// Filled in after AddBehaviour, which creates the component without arguments.
        /// </summary>
        public List<string>? Log;

        public void HandleBackButton() => Log?.Add("screen");
    }

    private sealed class Handler(string name, List<string> log) : IBackButtonHandler
    {
        public void HandleBackButton() => log.Add(name);
    }
}
