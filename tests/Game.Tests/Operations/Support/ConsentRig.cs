using Game.Tests.Play;
using Game.Tests.Screens;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI.Rects;
using Tavrin.Ads;
using Tavrin.Operations;
using Tavrin.Operations.GDPR;
using Tavrin.UI;
using Tavrin.Utilities;
using Vantrel.Core.Packages;

namespace Game.Tests.Operations.Support;

/// <summary>
/// The whole game's scene with its start-up services, the experiment client a script: a login is a
/// "LoginCompleted" broadcast, and the answer is applied at the next frame, as the engine sees it.
/// </summary>
internal sealed class ConsentRig
{
    public ConsentRig(MemoryPreferenceStore? store = null, int width = BoardRig.PortraitWidth, int height = BoardRig.PortraitHeight)
    {
        Screen = new ScreenRig(width, height, store);
        Experiments = EOSManager.MainManager ?? throw new InvalidOperationException("The scene has no experiment reader.");
        Experiments.EosService = () => Eos;
        Experiments.PlayerId = () => PlayerId;
        Experiments.EnableAttribution = () => AttributionEnabled++;
        Gdpr = GDPRManager.Instance!;
        Gdpr.PlayerId = () => PlayerId;
    }

    public ScreenRig Screen { get; }

    public BoardRig Board => Screen.Board;

    public MemoryPreferenceStore Store => Board.Store;

    public ScriptedEosService Eos { get; } = new();

    public EOSManager Experiments { get; }

    public GDPRManager Gdpr { get; }

    public string PlayerId { get; set; } = "4242";

    public int AttributionEnabled { get; private set; }

    public StartupCanvas Startup => Board.Host.Scene.Roots.Select(r => r.GetBehaviour<StartupCanvas>()).OfType<StartupCanvas>().Single();

    public TosPpManager Terms => PackageProvider.Instance.TosPpManager;

    public ATTrackingHelper Tracking => ATTrackingHelper.MainTrackingHelper!;

    /// <summary>A completed login: the experiments are asked for, and their answer applied.</summary>
    public void Login()
    {
        MostrelMessenger.Broadcast(MostrelMessengerEvents.LoginCompleted);
        Board.Host.Step();
    }

    /// <summary>What is open on the start-up canvas now, of one kind.</summary>
    public List<T> Open<T>()
        where T : Behaviour =>
        Startup.Popups!.Owner.Children.Select(c => c.GetBehaviour<T>()).OfType<T>().Where(b => b.Owner.ActiveInHierarchy).ToList();

    public void Tap(Behaviour behaviour) => Screen.Tap(behaviour.GetBehaviour<RectTransform>()!);
}
