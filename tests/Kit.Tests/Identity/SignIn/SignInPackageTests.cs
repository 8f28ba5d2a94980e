/*
 * Builds the sign-in package's container and checks what it resolves and what Login(false) does
 * against the fake server. The constructor points process-wide state (data folder override,
 * preference store, device info, engine tasks) at values for one test and Dispose resets it, so
 * the class belongs to the process-wide collection. Two tests only resolve services; the third
 * logs in from two containers in turn over one in-memory store and tells creation from refresh by
 * the requests the fake recorded.
 */
using Kit.Tests.Core;
using Platform.Files;
using Platform.Hosting;
using Platform.Storage;
using Quorvel.Authentication;
using Quorvel.Authentication.Impl;
using Quorvel.Core;
using Quorvel.Core.Platform;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using ServiceFake;
using ServiceFake.Identity;

namespace Kit.Tests.Identity.SignIn;

/// <summary>The sign-in package in a container over the engine and the fake: what it registers, and two starts in one process.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class SignInPackageTests : IClassFixture<FakeServerFixture>, IDisposable
{
    private readonly FakeServer fake;
    /// <summary>
    /// The GUID gives each instance its own path, and xUnit makes an instance per test, so tests
    /// don't meet in one folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "signin-package-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the store that was current
    /// before the constructor replaces it.
    /// </summary>
    private readonly IPreferenceStore previousStore = StoredPreferences.Current;

    public SignInPackageTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        // The fixture's server is shared by the tests of this class; requests left from an earlier
        // one would break the Assert.Single counts.
        fake.ClearRequests();
        PersistentDataFolder.Override = folder;
        DeviceInfo.Reset();
        EngineTaskUtil.Cleanup();
        StoredPreferences.Current = new MemoryPreferenceStore();
    }

    public void Dispose()
    {
        StoredPreferences.Current = previousStore;
        PersistentDataFolder.Override = null;
        DeviceInfo.Reset();
        EngineTaskUtil.Cleanup();
        try
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException, so the catch covers that case too.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static T Pump<T>(HeadlessHost host, Task<T> task) => HostPump.Until(host, task, TimeSpan.FromSeconds(40), "sign-in");

    [Fact]
    public void The_package_registers_the_flow_its_stores_tracking_channels_and_migration()
    {
        _ = new HeadlessHost();
        using var drak = SignInContainer.Build(fake.Url("/"), disableSso: true);

        // Both registrations must lead to one instance; with two, callers asking for the base type
        // and the concrete type would hold separate flows.
        Assert.Same(drak.Get<AuthenticationFlow>(), drak.Get<AuthenticationFlowBase>());
        Assert.IsType<AccountStorePreferences>(drak.Get<AccountStoreBase>());
        Assert.Equal("quorvel_accounts_v2_" + SignInContainer.AppId, ((AccountStorePreferences)drak.Get<AccountStoreBase>()).PreferencesKey);
        // Follows from disableSso: true above; the next test leaves single sign-on enabled and
        // gets SsoTokenStorePreferences for the same base type.
        Assert.IsType<SsoTokenStoreNoOp>(drak.Get<SsoTokenStoreBase>());
        Assert.IsType<SingularSsoTokenStoreWrappingMultiple>(drak.Get<SingularSsoTokenStoreBase>());
        Assert.IsType<SsoTokenStoreFactory>(drak.Get<SsoTokenStoreFactoryBase>());
        Assert.IsType<AuthenticationFlowTracking>(drak.Get<AuthenticationFlowTrackingBase>());
        Assert.Empty(drak.Get<LoginChannels>());
        Assert.IsType<MigrationFlow>(drak.Get<MigrationFlowBase>());
        Assert.Empty(drak.Get<AuthenticationFlowBase>().LoginChannels);
        Assert.Equal(["Identities", "Messaging", "Track"], Quorvel.Authentication.FeatureInfo.FeatureDependencies);
    }

    [Fact]
    public void The_packages_own_settings_have_the_no_op_callbacks_and_single_sign_on_on()
    {
        _ = new HeadlessHost();
        // Built by hand and not through SignInContainer, so the settings resolved below are those
        // the package registers itself.
        var builder = new Drak.Builder(new DrakSettings(SignInContainer.AppId, "1.0"));
        builder.Register<Quorvel.Core.EngineUtil.DrakDependencyCoreUtilEngine>();
        builder.Register<DrakDependencyAuthentication>();
        using var drak = builder.Build(validateDependencyUnions: false);
        var settings = drak.Get<AuthenticationFlowSettings>();
        Assert.IsType<AuthenticationFlowCallbacksNoOp>(settings.AuthFlowCallbacks);
        Assert.Equal(("en_US", false), (settings.Locale, settings.DisableSso));
        Assert.NotNull(settings.HandleFrictionlessRecovery);
        Assert.IsType<SsoTokenStorePreferences>(drak.Get<SsoTokenStoreBase>());
    }

    [Fact]
    public void Login_creates_an_anonymous_account_at_the_first_start_and_refreshes_it_at_the_next()
    {
        var identity = FakeIdentityService.AddTo(fake, SignInContainer.AppId);
        // Declared outside the using blocks because the second start compares its player with this
        // one after the first container is gone.
        long player;
        var host = new HeadlessHost();
        using (var first = SignInContainer.Build(fake.Url("/"), disableSso: true))
        {
            var created = Pump(host, first.Get<AuthenticationFlowBase>().Login(false));
            Assert.True(created.IsSuccessful, created.ToString());
            player = created.SuccessValue.GameAccount!.PlayerId.Value;
            // Single also proves that the login left exactly one account at the fake.
            Assert.Equal(identity.Accounts.Single().PlayerId, player);
            Assert.True(first.Get<ServiceClientBase>().HasUserAuth);
        }

        // A new start: a new engine scene, so the engine's routine runner starts afresh in it.
        EngineTaskUtil.Cleanup();
        host = new HeadlessHost();
        // Nothing is handed over from the first container: StoredPreferences.Current is still the
        // memory store set in the constructor, and the saved account is found there.
        using (var second = SignInContainer.Build(fake.Url("/"), disableSso: true))
        {
            var refreshed = Pump(host, second.Get<AuthenticationFlowBase>().Login(false));
            Assert.True(refreshed.IsSuccessful, refreshed.ToString());
            Assert.Equal(player, refreshed.SuccessValue.GameAccount!.PlayerId.Value);
            // The fake's token is read after the refresh, so the session has to hold the token the
            // service currently has for the account.
            Assert.Equal(identity.Accounts.Single().Token, second.Get<ServiceClientBase>().Session!.Token);
        }

        // The counts span both starts: a second start that created again would give two creations
        // and no refresh.
        Assert.Single(fake.RequestsTo("POST", identity.CreatePath));
        Assert.Single(fake.RequestsTo("POST", identity.RefreshPath));
        // GetRawText returns the JSON as it was sent, so spacing and further attributes count in
        // this comparison, not just the device value.
        Assert.Equal("{\"device\":\"desktop\"}", System.Text.Json.JsonDocument.Parse(fake.RequestsTo("POST", identity.RefreshPath)[0].BodyText)
            .RootElement.GetProperty("custom_attributes").GetRawText());
    }
}
