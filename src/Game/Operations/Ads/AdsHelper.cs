using Platform.Scenes;
using Tavrin.Utilities;

namespace Tavrin.Operations.Ads;

/// <summary>
/// Turns each request for a new game or a replay into exactly one start of it. A stand-in without an
/// ad network: no interstitial is ever loaded, so the start follows at once.
/// </summary>
public sealed class AdsHelper : Behaviour
{
    /// <summary>Banner height in device-independent units: 90 for the tablet placement, else 50.</summary>
    public static int BannerHeight() => DeviceMeasurements.IsTablet() ? 90 : 50;

    protected override void OnCreate()
    {
        MostrelMessenger.AddListener(MostrelMessengerEvents.NewGameClicked, OnNewGameClicked);
        MostrelMessenger.AddListener(MostrelMessengerEvents.ReplayGameClicked, OnReplayGameClicked);
    }

    protected override void OnDestroy()
    {
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.NewGameClicked, OnNewGameClicked);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.ReplayGameClicked, OnReplayGameClicked);
    }

    private static void OnNewGameClicked() => Start(MostrelMessengerEvents.StartNewGame, "new game");

    private static void OnReplayGameClicked() => Start(MostrelMessengerEvents.StartReplayGame, "replay");

    private static void Start(string startEvent, string kind)
    {
        OperationsRecord.Record("ads no interstitial loaded before " + kind);
        MostrelMessenger.Broadcast(startEvent);
    }
}
