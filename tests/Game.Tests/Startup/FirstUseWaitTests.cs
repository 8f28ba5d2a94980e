using Game.Tests.Startup.Support;
using Platform.Net;
using Platform.Scenes;
using Platform.Security;
using Quorvel.Authentication.Impl;
using ServiceFake;
using ServiceFake.Identity;
using Tavrin;
using Tavrin.Build;
using Tavrin.Operations;
using Tavrin.SceneSetup;
using Vantrel.Core.Packages;

namespace Game.Tests.Startup;

/// <summary>
/// The game's first sign-in waits a bounded time for the keyring's key before it reads the stored account.
/// These starts keep their secrets under a keyring look-up of their own, not the key file the other game
/// tests use.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class FirstUseWaitTests : IDisposable
{
    private static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private readonly ISecretProtector previousProtector = SecretStore.Current;
    private readonly FakeServer fake = FakeServer.Start().RouteTracking();

    public FirstUseWaitTests()
    {
        Identity = FakeIdentityService.AddTo(fake, AppSettings.AppIdDev);
    }

    private FakeIdentityService Identity { get; }

    private static string AccountsKey => AccountStorePreferences.DefaultPreferencesKey + "_" + AppSettings.AppIdDev;

    public void Dispose()
    {
        SecretStore.Current = previousProtector;
        fake.Dispose();
    }

    // One start of the game in a scene of its own over the stored accounts given; its player once the login ended.
    private (string Player, string? StoredAccounts) Start(string? storedAccounts, Action<PendingKeyring> answer, Action<RealStartRig, Task>? whileSigningIn = null)
    {
        var scene = new Scene();
        Scene.MakeCurrent(scene);
        using var rig = new RealStartRig(scene, NetworkReachability.ReachableViaLocalAreaNetwork);
        var keyring = new PendingKeyring(rig.Folder);
        SecretStore.Current = keyring.Protector;
        answer(keyring);
        if (storedAccounts is not null) rig.Store.SetString(AccountsKey, storedAccounts);

        GameScene.Build(scene, rig.Host.Drawing, new GameSceneOptions { BuildConfiguration = BuildType.DEBUG, ServiceAddress = fake.Url("/") });
        var login = scene.Roots.Select(r => r.GetBehaviour<Initializer>()).Single(i => i is not null)!.Login!;
        whileSigningIn?.Invoke(rig, login);
        Assert.True(rig.StepUntil(() => login.IsCompleted, Bound.TotalSeconds), "the login did not end");
        Assert.True(login.IsCompletedSuccessfully, login.Exception?.ToString());
        return (PackageProvider.For(scene).PlayerId, rig.Store.GetString(AccountsKey, null!));
    }

    [Fact]
    public void A_keyring_that_answers_while_the_first_sign_in_waits_leaves_the_stored_player_signed_in()
    {
        var (first, stored) = Start(null, keyring => keyring.AnswerKey(Key));
        Assert.StartsWith(SecretStore.KeyringMarker, stored, StringComparison.Ordinal);

        PendingKeyring? late = null;
        var (second, _) = Start(stored, keyring => late = keyring, (rig, login) =>
        {
            // The player types the unlock password a few frames into the start, within the wait.
            for (var frame = 0; frame < 10; frame++) rig.Host.Step(1 / 60.0);
            Assert.False(login.IsCompleted, "the login did not wait for the keyring");
            late!.AnswerKey(Key);
        });

        Assert.Equal(first, second);
        Assert.Single(Identity.Accounts);
    }
}
