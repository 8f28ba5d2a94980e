using Platform.Scenes;
using Tavrin.Utilities;

namespace Tavrin.Operations.Consent;

/// <summary>
/// The experiment reader on the object tagged "MainOperations". A stand-in until the experiments
/// arrive: it reads nothing and only holds the CCPA status keeper.
/// </summary>
public sealed class EOSManager : Behaviour
{
    public const string SceneTag = "MainOperations";

    private static readonly SceneTagCache<EOSManager> MainManagerCache = new(SceneTag);

    public static EOSManager? MainManager => MainManagerCache.Get();

    public CCPAHelper CCPAHelper { get; } = new();
}
