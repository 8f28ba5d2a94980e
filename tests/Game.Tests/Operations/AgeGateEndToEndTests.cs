using System.Globalization;
using Game.Tests.Play;
using Game.Tests.Startup.Support;
using Platform.Net;
using Platform.Time;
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
/// answers come damaged stays locked, and attribution stays off.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class AgeGateEndToEndTests : BoardScope
{
    [Fact]
    public void A_locked_player_stays_locked_across_a_restart_while_the_fake_answers_a_damaged_age_gate()
    {
        using var fake = FakeServer.Start().RouteTracking();
        FakeIdentityService.AddTo(fake, AppSettings.AppIdDev);
        FakeExperimentService.AddTo(fake).Assign(EOSExperiments.RegionalAgeGateExperimentName, "Variant9",
            "{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"range\",\"ranges\":\"[[0,12],[13,null]]\",\"cooldown\":\"3725.5\"}");
        const string goodCopy = "{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"range\",\"ranges\":\"[[0,12],[13,null]]\",\"cooldown\":\"600\"}";
        var kept = new Dictionary<string, string>
        {
            [MostrelPreferencesKeys.AgeGateExperiment] = goodCopy,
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
            GameScene.Build(scene, rig.Host.Drawing, new GameSceneOptions { BuildConfiguration = BuildType.DEBUG, ServiceAddress = fake.Url("/") });

            Assert.True(rig.StepUntil(() => answered.Count(MostrelMessengerEvents.ExperimentsAvailable) == 1), $"start {start}: no answer");
            rig.Host.Advance(1);

            var startup = scene.Roots.Select(r => r.GetBehaviour<StartupCanvas>()).Single(c => c is not null)!;
            Assert.Single(startup.Popups!.Owner.Children, c => c.ActiveSelf && c.GetBehaviour<AgeGateSelectPopup>() is not null);
            Assert.True(EOSManager.MainManager!.AgeGateExperiment.RequiresAgeVerification);
            Assert.Equal((goodCopy, "Variant1"), (rig.Store.GetString(MostrelPreferencesKeys.AgeGateExperiment), rig.Store.GetString(MostrelPreferencesKeys.AgeGateExperimentEOSVariant)));
            kept = kept.Keys.ToDictionary(k => k, k => rig.Store.GetString(k));
        }

        // Attribution stayed off: the kit never asked for its provider toggle.
        Assert.DoesNotContain(fake.RequestsTo("POST", FakeExperimentService.AssignmentsPath), r => r.BodyText.Contains("all_games_mmp_config", StringComparison.Ordinal));
    }
}
