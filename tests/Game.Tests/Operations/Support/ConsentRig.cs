using Game.Tests.Play;
using Game.Tests.Screens;
using Game.Tests.Startup.Support;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI.Rects;
using Quorvel.Drak.Services.Compliance;
using Quorvel.Drak.Services.EOS;
using Tavrin.Ads;
using Tavrin.Operations;
using Tavrin.Operations.GDPR;
using Tavrin.UI;
using Tavrin.Utilities;
using Vantrel.Core.Packages;

namespace Game.Tests.Operations.Support;

/// <summary>
/// The whole game's scene over the test packages, with a scripted experiment client and PIN cache in the
/// container: a login is a stored account and a "LoginCompleted" broadcast, and the experiments' answer is
/// applied at the next frame, as the engine sees it.
/// </summary>
internal sealed class ConsentRig
{
    public const string Player = "4242";

    public ConsentRig(MemoryPreferenceStore? store = null, int width = BoardRig.PortraitWidth, int height = BoardRig.PortraitHeight,
        bool signedIn = true)
    {
        if (store is null)
        {
            // As the screens' rig starts: no automatic moves, and their one-time switch-on counts as done.
            store = new MemoryPreferenceStore();
            store.SetString(MostrelPreferencesKeys.Settings, "10000");
            store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        }

        // The container's terms manager reads and writes the scene's store: it must be in place first.
        StoredPreferences.SetSceneStore(Scene.Current!, store);
        var builder = Packages.Builder();
        builder.Set<EOSServiceBase>(Eos);
        builder.Set<CompliancePinCacheBase>(Pins);
        PackageProvider.Use(Scene.Current!, new PackageProvider(builder));
        if (signedIn) Packages.SignIn(Player);
        Screen = new ScreenRig(width, height, store);
        Experiments = EOSManager.MainManager ?? throw new InvalidOperationException("The scene has no experiment reader.");
        Gdpr = GDPRManager.Instance!;
    }

    public TestPackages Packages { get; } = new();

    public ScreenRig Screen { get; }

    public BoardRig Board => Screen.Board;

    public MemoryPreferenceStore Store => Board.Store;

    public ScriptedEosService Eos { get; } = new();

    public ScriptedPinCache Pins { get; } = new();

    public EOSManager Experiments { get; }

    public GDPRManager Gdpr { get; }

    /// <summary>How often install attribution was switched on.</summary>
    public int AttributionEnabled => Packages.Attribution.Enables;

    public StartupCanvas Startup => Board.Host.Scene.Roots.Select(r => r.GetBehaviour<StartupCanvas>()).OfType<StartupCanvas>().Single();

    public TosPpManager Terms => PackageProvider.Instance.TosPpManager;

    public ATTrackingHelper Tracking => ATTrackingHelper.MainTrackingHelper!;

    public IReadOnlyList<string> Counts => OperationsRecord.Calls.Where(c => c.StartsWith("track ", StringComparison.Ordinal)).ToList();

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
