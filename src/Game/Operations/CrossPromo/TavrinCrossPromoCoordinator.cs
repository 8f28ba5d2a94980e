using Platform.Scenes;
using Platform.Storage;
using Tavrin.Operations;
using Tavrin.Utilities;

namespace Tavrin.CrossPromo;

/// <summary>
/// On the board object: whether the maker's other games are promoted. The experiment "TavrinCrossPromo" sets
/// the stored switch at every answer; the screens read it, so the promotion shows from the next start on, offline too.
/// </summary>
public sealed class TavrinCrossPromoCoordinator : Behaviour
{
    public const string SceneTag = "MainBoard";

    /// <summary>The sibling game's promotion page (a setting).</summary>
    public static string DefaultCrossPromoUrl => AppSettings.CrossPromoUrl;

    private static readonly SceneTagCache<TavrinCrossPromoCoordinator> MainCoordinatorCache = new(SceneTag);

    private bool listening;

    public static TavrinCrossPromoCoordinator? MainCoordinator => MainCoordinatorCache.Get();

    public string CrossPromoUrl { get; set; } = DefaultCrossPromoUrl;

    /// <summary>The experiment's readers; the scene's experiment reader unless a test gives its own.</summary>
    public Func<EOSManager?> Experiments { get; set; } = static () => EOSManager.MainManager;

    public bool IsActive() => StoredPreferences.Current.GetInt(MostrelPreferencesKeys.TavrinCrossPromoActive, 0) == 1;

    protected override void OnCreate()
    {
        MostrelMessenger.AddListener(MostrelMessengerEvents.ExperimentsAvailable, OnExperimentsAvailable);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.ExperimentsAvailable, OnExperimentsAvailable);
    }

    public void OnExperimentsAvailable() =>
        StoredPreferences.Current.SetInt(MostrelPreferencesKeys.TavrinCrossPromoActive,
            Experiments()?.IsExperimentEnabled(EOSExperiments.TavrinCrossPromo) == true ? 1 : 0);
}
