using Platform.Scenes;
using Platform.Storage;
using Tavrin.Utilities;

namespace Tavrin.Operations.CrossPromo;

/// <summary>On the board object: whether the cross-promotion experiment is on, as the experiment reader stored it.</summary>
public sealed class TavrinCrossPromoCoordinator : Behaviour
{
    public const string SceneTag = "MainBoard";

    /// <summary>The sibling game's promotion page (a setting).</summary>
    public const string DefaultCrossPromoUrl = "https://www.example.com/brimsey";

    private static readonly SceneTagCache<TavrinCrossPromoCoordinator> MainCoordinatorCache = new(SceneTag);

    public static TavrinCrossPromoCoordinator? MainCoordinator => MainCoordinatorCache.Get();

    public string CrossPromoUrl { get; set; } = DefaultCrossPromoUrl;

    public bool IsActive() => StoredPreferences.Current.GetInt(MostrelPreferencesKeys.TavrinCrossPromoActive, 0) == 1;
}
