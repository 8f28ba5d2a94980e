using System.Text.Json.Nodes;
using Game.Tests.Play;
using Game.Tests.Startup.Support;
using Platform.Hosting;
using Platform.Net;
using Quorvel.Core.Platform;
using Quorvel.Metrics.UserAcquisition;
using ServiceFake;
using ServiceFake.Compliance;
using ServiceFake.Experiments;
using ServiceFake.Identity;
using ServiceFake.UserData;
using Tavrin;
using Tavrin.Build;
using Tavrin.Operations;
using Tavrin.Operations.GDPR;
using Tavrin.SceneSetup;
using Tavrin.UI;
using Tavrin.UI.Settings;
using Tavrin.Utilities;
using Vantrel.Core.Packages;

namespace Game.Tests.Operations;

/// <summary>
/// The consent side with the game's real container against the loopback fake: the anonymous login, then the
/// experiments, the mandatory terms, the data-request status and the privacy PIN, each over its own route.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class ConsentEndToEndTests : BoardScope
{
    [Fact]
    public async Task After_the_login_the_experiments_the_status_and_the_PIN_come_from_the_fake_and_shape_what_the_player_sees()
    {
        using var fake = FakeServer.Start().RouteTracking();
        FakeIdentityService.AddTo(fake, AppSettings.AppIdDev);
        var experiments = FakeExperimentService.AddTo(fake)
            .Assign(EOSExperiments.TosPp, "Variant1", "{\"mandatory\":\"True\",\"tos_version\":\"2\",\"pp_version\":\"1\"}")
            .Assign(EOSExperiments.TavrinCrossPromo, "Variant1", "{\"enabled\":\"True\"}");
        var player = FakeIdentityService.FirstPlayerId;
        var compliance = FakeComplianceService.AddTo(fake, AppSettings.AppIdDev).Serve(player);
        FakeUserDataService.AddTo(fake).Request(player, AppSettings.AppIdDev, "pending_delete");
        using var rig = new RealStartRig(Scene, NetworkReachability.ReachableViaLocalAreaNetwork);
        GameScene.Build(Scene, rig.Host.Drawing, new GameSceneOptions { BuildConfiguration = BuildType.DEBUG, ServiceAddress = fake.Url("/") });
        var announced = new BusLog(MostrelMessengerEvents.ExperimentsAvailable, MostrelMessengerEvents.GDPRStatusCompleted);

        Assert.True(rig.StepUntil(() => announced.Count(MostrelMessengerEvents.ExperimentsAvailable) == 1 && announced.Count(MostrelMessengerEvents.GDPRStatusCompleted) == 1));
        rig.Host.Advance(1);

        // The kit asks for its attribution toggle on its own; the game's request is the other one.
        var asked = fake.RequestsTo("POST", FakeExperimentService.AssignmentsPath)
            .Select(r => JsonNode.Parse(r.BodyText)!.AsObject())
            .Where(body => !body["assignments"]!.AsArray().Any(a => (string)a!["experiment"]! == "all_games_mmp_config"));
        var gameRequest = Assert.Single(asked);
        Assert.Equal(EOSExperiments.Requested, gameRequest["assignments"]!.AsArray().Select(a => (string)a!["experiment"]!));
        // A development build asks the development configuration, under the development app id.
        Assert.Equal(("development", AppSettings.AppIdDev), ((string?)gameRequest["environment"], (string?)gameRequest["appId"]));
        // The feedback post and the device's user-agent line name the version the settings show.
        Assert.Equal(BuildInfo.Version, Application.Version);
        Assert.Contains("/" + BuildInfo.Version + " @", PackageProvider.For(Scene).Container.Get<DeviceInfoBase>().UserAgent, StringComparison.Ordinal);
        Assert.Equal(1, rig.Store.GetInt(MostrelPreferencesKeys.TavrinCrossPromoActive));
        var startup = Scene.Roots.Select(r => r.GetBehaviour<StartupCanvas>()).Single(c => c is not null)!;
        Assert.Single(startup.Popups!.Owner.Children, c => c.ActiveSelf && c.GetBehaviour<MandatoryTosPpPopup>() is not null);
        Assert.Equal((1, 2, 1), (rig.Store.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaiting), rig.Store.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingTosVersion),
            rig.Store.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingPpVersion)));
        Assert.Equal(GdprStatus.PendingDelete, GDPRManager.Instance!.Status);
        Assert.Single(startup.Compliance!.Owner.Children, c => c.ActiveSelf && c.GetBehaviour<GdprPendingPopup>() is not null);

        var pin = GDPRManager.Instance.GeneratePin();
        Assert.True(rig.StepUntil(() => pin.IsCompleted));
        Assert.Equal(compliance.PinsIssued(player).Single(), await pin);
        Assert.Empty(experiments.Events);

        // No age check stood, so attribution was switched on: its toggle request is shared by every tracker of
        // the process, and one left in flight when this container goes would hold the next test's tracker.
        Assert.True(rig.StepUntil(() => !UATracker.IsMMPToggleConfigRequestInFlight));
    }
}
