/*
 * Runs the game's own start-up against a fake identity service on the loopback and checks how the
 * sign-in ends and what it leaves behind. Each test makes a RealStartRig for a scene, lets Start
 * build the game in it and hand back the login task, then steps frames until that task completes.
 * Stores and secret protectors are put in place before Start, because the build begins the login.
 * ThreadRecordingStore wraps the rig's store to show on which thread each preference call ran.
 */
using Game.Tests.Startup.Support;
using Platform.Net;
using Platform.Security;
using Platform.Storage;
using ServiceFake;
using ServiceFake.Identity;
using Tavrin;
using Tavrin.Build;
using Tavrin.Operations;
using Tavrin.SceneSetup;
using Tavrin.Utilities;
using Vantrel.Core.Packages;
using Scene = Platform.Scenes.Scene;

namespace Game.Tests.Startup;

/// <summary>
/// The game's sign-in with its real container against the loopback fake, over the starts a player meets: an
/// earlier version's install pair through an offline start, and a keyring that answers while the sign-in waits.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SignInStartTests : BusScope
{
    [Fact]
    public void An_earlier_versions_pair_survives_an_offline_first_start_and_recovers_the_player_at_the_next()
    {
        using var fake = FakeServer.Start().RouteTracking();
        var identity = FakeIdentityService.AddTo(fake, AppSettings.AppIdDev);
        // The account exists on the fake before either start, so a recovery has something to find
        // and a wrongly created second account would show in the count.
        var earlier = identity.AddAccount();
        var kept = new Dictionary<string, string>
        {
            [MostrelPreferencesKeys.ICId] = earlier.InstallId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [MostrelPreferencesKeys.ICSecret] = earlier.InstallSecret,
        };

        // The first start after the update has no connection.
        using (var offline = new RealStartRig(Scene))
        {
            foreach (var (key, value) in kept) offline.Store.SetString(key, value);
            // The rig was made without a reachability argument, so it reports NotReachable as well
            // as having an address that refuses.
            var login = Start(Scene, offline, FakeServer.RefusedUrl("/"));
            Assert.True(offline.StepUntil(() => login.IsCompleted), "the offline login should give up by itself");
            Assert.True(login.IsFaulted);
            // The failed login must leave both values as they were, since the next start can
            // recover the player only from them.
            Assert.Equal(kept, kept.Keys.ToDictionary(k => k, k => offline.Store.GetString(k)));
        }

        // The offline rig is disposed by now and has put the process-wide settings back, so the
        // online rig captures the right values to restore at its own end.
        var scene = NextScene();
        using var online = new RealStartRig(scene, NetworkReachability.ReachableViaLocalAreaNetwork);
        // Each rig has a new in-memory store, so the pair is written again to stand for what the
        // offline start left.
        foreach (var (key, value) in kept) online.Store.SetString(key, value);
        var back = Start(scene, online, fake.Url("/"));
        Assert.True(online.StepUntil(() => back.IsCompleted));

        Assert.True(back.IsCompletedSuccessfully);
        Assert.Equal(earlier.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture), PackageProvider.Instance.PlayerId);
        Assert.Single(identity.Accounts);
        // Both keys must be gone: one left over is enough to fail.
        Assert.False(online.Store.HasKey(MostrelPreferencesKeys.ICId) || online.Store.HasKey(MostrelPreferencesKeys.ICSecret));
    }

    [Fact]
    public void A_sign_in_whose_keyring_answers_while_it_waits_goes_on_on_the_engine_thread()
    {
        using var fake = FakeServer.Start().RouteTracking();
        var identity = FakeIdentityService.AddTo(fake, AppSettings.AppIdDev);
        // The rig restores the folder, reachability and provider factory but not the secret store,
        // so the finally block does that.
        var previous = SecretStore.Current;
        try
        {
            using var rig = new RealStartRig(Scene, NetworkReachability.ReachableViaLocalAreaNetwork);
            var keyring = new PendingKeyring(rig.Folder);
            SecretStore.Current = keyring.Protector;
            // The test's thread steps the host, which makes it the engine thread.
            var engineThread = Environment.CurrentManagedThreadId;
            var store = new ThreadRecordingStore(rig.Store);
            // Replaces the store the rig's constructor set, and must come before Start for the
            // login's calls to be noted.
            StoredPreferences.SetSceneStore(Scene, store);

            var login = Start(Scene, rig, fake.Url("/"));
            for (var frame = 0; frame < 10; frame++) rig.Host.Step(1 / 60.0);
            Assert.False(login.IsCompleted, "the sign-in waits for the keyring");
            // The keyring answers on a thread of the pool (no keyring at all: the key file serves).
            _ = Task.Run(keyring.AnswerNoService);
            Assert.True(rig.StepUntil(() => login.IsCompleted));

            Assert.True(login.IsCompletedSuccessfully, login.Exception?.ToString());
            Assert.Single(identity.Accounts);
            // The answer comes from the pool, so a continuation that stayed there would leave its
            // preference keys in this list.
            Assert.Empty(store.OtherThreads(engineThread));
        }
        finally
        {
            SecretStore.Current = previous;
        }
    }

    /// <summary>
    /// Single throws unless exactly one root carries an Initializer, and the build must already
    /// have set its Login.
    /// </summary>
    private static Task Start(Scene scene, RealStartRig rig, string address)
    {
        GameScene.Build(scene, rig.Host.Drawing, new GameSceneOptions { BuildConfiguration = BuildType.DEBUG, ServiceAddress = address });
        return scene.Roots.Select(r => r.GetBehaviour<Initializer>()).Single(i => i is not null)!.Login!;
    }

    private static Scene NextScene()
    {
        Scene.MakeCurrent(new Scene());
        TestHost.Offer(Scene.Current!);
        return Scene.Current!;
    }

    /// <summary>The scene's preferences, noting every call made off the given thread.</summary>
    private sealed class ThreadRecordingStore(IPreferenceStore inner) : IPreferenceStore
    {
        /// <summary>
        /// Calls may arrive from several threads at once, hence a concurrent queue.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentQueue<(int Thread, string Call)> calls = new();

        /// <summary>
        /// With calls (1, "a"), (2, "b"), (2, "b") and thread 1, the result is just "b".
        /// </summary>
        public IEnumerable<string> OtherThreads(int thread) => calls.Where(c => c.Thread != thread).Select(c => c.Call).Distinct();

        public int GetInt(string key, int defaultValue = 0) => Note(key, inner.GetInt(key, defaultValue));
        public float GetFloat(string key, float defaultValue = 0f) => Note(key, inner.GetFloat(key, defaultValue));
        public string GetString(string key, string defaultValue = "") => Note(key, inner.GetString(key, defaultValue));
        public void SetInt(string key, int value) => Note(key, () => inner.SetInt(key, value));
        public void SetFloat(string key, float value) => Note(key, () => inner.SetFloat(key, value));
        public void SetString(string key, string value) => Note(key, () => inner.SetString(key, value));
        public bool HasKey(string key) => Note(key, inner.HasKey(key));
        public void DeleteKey(string key) => Note(key, () => inner.DeleteKey(key));
        public void DeleteAll() => Note("*", inner.DeleteAll);
        public void ChangeTogether(Action changes) => Note("*", () => inner.ChangeTogether(changes));
        public void Save() => Note("save", inner.Save);

        /// <summary>
        /// The value is read before this runs, as an argument on the same thread, so a read that
        /// throws leaves no note.
        /// </summary>
        private T Note<T>(string key, T value)
        {
            calls.Enqueue((Environment.CurrentManagedThreadId, key));
            return value;
        }

        /// <summary>
        /// Notes the call first, so a write that throws is still on record.
        /// </summary>
        private void Note(string key, Action call)
        {
            calls.Enqueue((Environment.CurrentManagedThreadId, key));
            call();
        }
    }
}
