using System.Globalization;
using Game.Tests.Play;
using Game.Tests.Startup.Support;
using Platform.Net;
using Platform.Time;
using Quorvel.Metrics.UserAcquisition;
using ServiceFake;
using ServiceFake.Experiments;
using ServiceFake.Identity;
using Tavrin;
using Tavrin.Build;
using Tavrin.Operations;
using Tavrin.SceneSetup;
using Tavrin.UI;
using Tavrin.Utilities;

namespace Game.Tests.Operations;

/// <summary>
/// The age gate with the game's real container against the loopback fake, over two starts: a locked player whose
/// answers come damaged or incomplete stays locked, and attribution stays off; only an explicit switch-off lifts
/// the gate.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class AgeGateEndToEndTests : BoardScope
{
    private const string GoodCopy = "{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"range\",\"ranges\":\"[[0,12],[13,null]]\",\"cooldown\":\"600\"}";
    private const string Toggle = "all_games_mmp_config";

    // What the fake answers for the age gate (no text: the assignment has no variables member), the copy stored
    // before the first start, whether the gate is up at each start, and whether attribution asked for its toggle.
    public static TheoryData<string, string?, string, bool, bool, bool> Answers => new()
    {
        { "a fraction in the cool-down", "{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"range\",\"ranges\":\"[[0,12],[13,null]]\",\"cooldown\":\"3725.5\"}", GoodCopy, true, true, false },
        { "no variables member", null, GoodCopy, true, true, false },
        { "empty variables", "{}", GoodCopy, true, true, false },
        { "no minimum", "{\"show\":\"True\",\"type\":\"range\",\"ranges\":\"[[0,12],[13,null]]\",\"cooldown\":\"600\"}", GoodCopy, true, true, false },
        { "no show", "{\"min_age\":\"13\",\"type\":\"range\",\"ranges\":\"[[0,12],[13,null]]\",\"cooldown\":\"600\"}", GoodCopy, true, true, false },
        { "a type in capitals", "{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"Range\",\"ranges\":\"[[0,12],[13,null]]\",\"cooldown\":\"600\"}", GoodCopy, true, true, false },
        { "no ranges", "{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"range\",\"cooldown\":\"600\"}", GoodCopy, true, true, false },
        { "an empty list of ranges", "{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"range\",\"ranges\":\"[]\",\"cooldown\":\"600\"}", GoodCopy, true, true, false },
        { "a date gate", "{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"date\",\"cooldown\":\"600\"}", GoodCopy, true, true, false },
        // The stored copy opens the gate before the answer at the first start; the popup stays for that run.
        { "switched off", "{\"show\":\"False\"}", GoodCopy, true, false, true },
        { "switched off as zero", "{\"show\":\"0\",\"min_age\":\"13\"}", GoodCopy, true, false, true },
        // An earlier build stored the empty variables: no copy, so no minimum to gate by, but the answer holds attribution.
        { "an empty copy from an earlier build", "{}", "{}", false, false, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Over_two_starts_against_the_fake_an_age_gate_answer_keeps_or_lifts_the_lock_and_attribution_follows(
        string answer, string? variables, string storedCopy, bool gatedFirst, bool gatedSecond, bool toggleAsked)
    {
        using var fake = FakeServer.Start().RouteTracking();
        FakeIdentityService.AddTo(fake, AppSettings.AppIdDev);
        FakeExperimentService.AddTo(fake).Assign(EOSExperiments.RegionalAgeGateExperimentName, "Variant9", variables)
            .Assign(Toggle, "on", "{\"appsflyer_enabled\":\"True\"}");
        var switchedOff = toggleAsked;
        var kept = new Dictionary<string, string>
        {
            [MostrelPreferencesKeys.AgeGateExperiment] = storedCopy,
            [MostrelPreferencesKeys.AgeGateExperimentEOSVariant] = "Variant1",
            [StartupPreferencesKeys.AgeGateSelectedAgePrefsKey] = "12",
            [StartupPreferencesKeys.AgeGateCooldownPrefsKey] = (WallClock.Provider.GetUtcNow().ToUnixTimeSeconds() + 3_600).ToString(CultureInfo.InvariantCulture),
        };

        for (var start = 0; start < 2; start++)
        {
            if (start > 0)
            {
                Platform.Scenes.Scene.MakeCurrent(new Platform.Scenes.Scene());
                TestHost.Offer(Platform.Scenes.Scene.Current!);
            }

            var scene = Platform.Scenes.Scene.Current!;
            using var rig = new RealStartRig(scene, NetworkReachability.ReachableViaLocalAreaNetwork);
            rig.Store.SetInt(MostrelPreferencesKeys.AcceptedTosPP, 1);
            foreach (var (key, value) in kept) rig.Store.SetString(key, value);
            var answered = new BusLog(MostrelMessengerEvents.ExperimentsAvailable);
            var toggles = ToggleRequests(fake);
            GameScene.Build(scene, rig.Host.Drawing, new GameSceneOptions { BuildConfiguration = BuildType.DEBUG, ServiceAddress = fake.Url("/") });

            Assert.True(rig.StepUntil(() => answered.Count(MostrelMessengerEvents.ExperimentsAvailable) == 1), $"{answer}, start {start}: no answer");
            rig.Host.Advance(1);
            // The toggle's answer is awaited too: one still in flight would serve the next start's tracker without a request.
            if (toggleAsked)
            {
                Assert.True(rig.StepUntil(() => ToggleRequests(fake) > toggles && !UATracker.IsMMPToggleConfigRequestInFlight),
                    $"{answer}, start {start}: attribution never asked for its toggle");
            }

            var startup = scene.Roots.Select(r => r.GetBehaviour<StartupCanvas>()).Single(c => c is not null)!;
            var gated = start == 0 ? gatedFirst : gatedSecond;
            Assert.True(gated == startup.Popups!.Owner.Children.Any(c => c.ActiveSelf && c.GetBehaviour<AgeGateSelectPopup>() is not null), $"{answer}, start {start}: gate up {!gated}");
            Assert.True(EOSManager.MainManager!.AgeGateExperiment.RequiresAgeVerification == (gated && !switchedOff), $"{answer}, start {start}: asks for an age {switchedOff}");
            Assert.Equal((switchedOff ? variables : storedCopy, switchedOff ? "Variant9" : "Variant1"),
                (rig.Store.GetString(MostrelPreferencesKeys.AgeGateExperiment), rig.Store.GetString(MostrelPreferencesKeys.AgeGateExperimentEOSVariant)));
            kept = kept.Keys.ToDictionary(k => k, k => rig.Store.GetString(k));
        }

        // Attribution held: the kit never asked for its provider toggle.
        if (!toggleAsked) Assert.Equal(0, ToggleRequests(fake));
    }

    private static int ToggleRequests(FakeServer fake) =>
        fake.RequestsTo("POST", FakeExperimentService.AssignmentsPath).Count(r => r.BodyText.Contains(Toggle, StringComparison.Ordinal));
}
