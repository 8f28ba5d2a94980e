using System.Text.RegularExpressions;
using Game.Tests.Play;
using Platform.Ads;
using Platform.Hosting;
using Platform.Net;
using Tavrin.Ads;
using Tavrin.Operations;
using Tavrin.Utilities;

namespace Game.Tests.Ads;

/// <summary>
/// The ads helper alone on a headless host over the scripted ad library, with a reachability the test
/// switches and the starts it broadcasts heard. Time is the host's: every wait is stepped frame by frame.
/// </summary>
internal sealed partial class AdsRig
{
    public const string Phone = "tv_android_320x480";
    public const string PhoneBanner = "tv_android_320x50";

    private readonly BusLog starts = new(MostrelMessengerEvents.StartNewGame, MostrelMessengerEvents.StartReplayGame);

    public AdsRig(bool online = true, AdsSettings? settings = null)
    {
        Online = online;
        Host = TestHost.Create();
        Mediation = AdMediation.For(Host.Scene);
        Helper = Host.Scene.CreateObject("Operations").AddBehaviour<AdsHelper>();
        Helper.Reachability = () => Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        Helper.Settings = settings ?? AdsSettings.Default;
        OperationsRecord.Clear();
    }

    public HeadlessHost Host { get; }

    public AdMediation Mediation { get; }

    public AdsHelper Helper { get; }

    public bool Online { get; set; }

    public int NewGames => starts.Count(MostrelMessengerEvents.StartNewGame);

    public int Replays => starts.Count(MostrelMessengerEvents.StartReplayGame);

    public double Now => Host.Scene.Clock.UnscaledTime;

    /// <summary>The ad counts in order (of one kingdom, when given), each funnel id written as F1, F2 … in the order they first appear.</summary>
    public List<string> AdCounts(string? kingdom = null)
    {
        var funnels = new Dictionary<string, string>();
        var prefix = "track ad_monetization: " + (kingdom is null ? string.Empty : kingdom + "/");
        return OperationsRecord.Calls
            .Where(c => c.StartsWith(prefix, StringComparison.Ordinal))
            .Select(c => Funnel().Replace(c["track ad_monetization: ".Length..], m =>
            {
                if (!funnels.TryGetValue(m.Value, out var name)) funnels[m.Value] = name = "F" + (funnels.Count + 1);
                return name;
            }))
            .ToList();
    }

    public List<string> Records(string prefix) => OperationsRecord.Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>The library started (first frame, answered on the next) and both slots asked for (one second later).</summary>
    public void StartAndRequestSlots()
    {
        Host.Step();
        Host.Step();
        Host.Advance(1.1);
    }

    /// <summary>Both slots started, requested and loaded: slot 0 by partner "p0", slot 1 by "p1".</summary>
    public (FullscreenAd Slot0, FullscreenAd Slot1) LoadBoth()
    {
        StartAndRequestSlots();
        var (first, second) = (Mediation.PendingLoads[0], Mediation.PendingLoads[1]);
        return (first.Succeed("p0"), second.Succeed("p1"));
    }

    public BannerAdView Banner => Mediation.BannerViews.Single();

    /// <summary>Steps frames until <paramref name="done"/> holds; the seconds it took.</summary>
    public double SecondsUntil(Func<bool> done, double limit = 120)
    {
        var from = Now;
        while (!done())
        {
            Assert.True(Now - from < limit, $"not within {limit} s");
            Host.Step();
        }

        return Now - from;
    }

    public void Advance(double seconds) => Host.Advance(seconds);

    [GeneratedRegex("[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}")]
    private static partial Regex Funnel();
}
