/*
 * Wires one set of stores, tracking, client and settings in the constructor and gives the same
 * instances to whatever runs sign-in: Context for a single command, NewFlow for a whole flow. A
 * test can therefore seed Accounts or Sso, script Identity, run, and read the effects back from
 * the same properties or from Steps. The static helpers build service replies and saved accounts
 * from a few ids and unwrap finished tasks. Dispose closes the client and deletes the key's
 * folder, so it comes after the last use.
 */
using Kit.Tests.Net.Services;
using Platform.Security;
using Quorvel.Authentication;
using Quorvel.Authentication.Impl;
using Quorvel.Core.Net;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity.SignIn;

/// <summary>
/// The sign-in package over test doubles: in-memory preferences, a scripted identity client, recorded
/// tracking and messaging, a real service client that never sends, and a secret key of its own. Every
/// answer is synchronous, so a command's task has ended when the call returns.
/// </summary>
internal sealed class SignInRig : IDisposable
{
    public const string AppId = "tavrin-test";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "signin-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until Context is first read; from then on the same context is returned.
    /// </summary>
    private AuthenticationFlowContext? context;

    /// <summary>
    /// The property initializers have already run here, so Preferences, TrackService and Callbacks
    /// can be used in the body. The optional configure action runs after the defaults are set and
    /// before Build, so it can replace the callbacks' companions such as CustomAttributes.
    /// </summary>
    public SignInRig(Action<AuthenticationFlowSettings.Builder>? configure = null)
    {
        Directory.CreateDirectory(folder);
        Protector = new KeyFileSecretProtector(Path.Combine(folder, KeyFileSecretProtector.KeyFileName));
        // Both stores write to the one Preferences object under their own default keys and share
        // one protector, so a second store made with the same three can read what the first saved.
        Accounts = new AccountStorePreferences(Preferences, AppId, AccountStorePreferences.DefaultPreferencesKey, Protector);
        SsoStore = new SsoTokenStorePreferences(Preferences, AppId, SsoTokenStorePreferences.DefaultPreferencesKey, Protector);
        Sso = new SingularSsoTokenStoreWrappingMultiple(SsoStore);
        Tracking = new AuthenticationFlowTracking(TrackService);
        var settings = new ServicesSettings.Builder { QuorvelAppId = AppId, QuorvelServiceUrl = "http://stub.invalid/" }.Build();
        // Any request through this client throws, so a command that bypasses the scripted Identity
        // shows up as a failure and not as network traffic. The .invalid host is reserved and
        // never resolves.
        Client = new ServiceClient(new StubWebClient(_ => throw new InvalidOperationException("the sign-in tests send nothing")), settings, new DeviceInfoDefault());
        var builder = new AuthenticationFlowSettings.Builder(Callbacks) { CustomAttributes = new Dictionary<string, string> { ["k"] = "v" } };
        configure?.Invoke(builder);
        Settings = builder.Build();
    }

    public InMemoryPreferences Preferences { get; } = new();

    public KeyFileSecretProtector Protector { get; }

    public AccountStorePreferences Accounts { get; }

    public SsoTokenStorePreferences SsoStore { get; }

    public SingularSsoTokenStoreWrappingMultiple Sso { get; }

    public ScriptedIdentityService Identity { get; } = new();

    public RecordingTrackService TrackService { get; } = new();

    public AuthenticationFlowTracking Tracking { get; }

    public RecordingMessagingService Messaging { get; } = new();

    public ScriptedCallbacks Callbacks { get; } = new();

    public ServiceClient Client { get; }

    public LoginChannels Channels { get; } = [];

    public AuthenticationFlowSettings Settings { get; }

    /// <summary>A context of its own for running commands directly; made on first use, with the channels added by then.</summary>
    public AuthenticationFlowContext Context =>
        context ??= new AuthenticationFlowContext(Settings, Accounts, Sso, Tracking, Identity, Messaging, Client, Channels);

    /// <summary>The tracked steps as "kingdom/phylum/class/family/genus" ("-" for an absent level).</summary>
    public List<string> Steps => [.. TrackService.Counts.Select(c => Format(c.Taxonomy))];

    /// <summary>
    /// Only null levels become "-"; an empty string stays empty. With Kingdom "a" and Class "c"
    /// alone the result is "a/-/c/-/-", and a missing taxonomy gives "(none)".
    /// </summary>
    public static string Format(Quorvel.Drak.Services.Track.Taxonomy? t) =>
        t is null ? "(none)" : string.Join('/', new[] { t.Kingdom, t.Phylum, t.Class, t.Family, t.Genus }.Select(l => l ?? "-"));

    /// <summary>
    /// Each call gives a new flow over the same stores, so a second flow sees what the first one
    /// saved, much like a later start.
    /// </summary>
    public AuthenticationFlow NewFlow() => new(Settings, Accounts, Sso, Tracking, Identity, Messaging, Client, Channels);

    /// <summary>
    /// The install secret is derived from the id, so a test can predict it: installId 7 gives
    /// "secret-7".
    /// </summary>
    public static AccountCreated Created(long playerId, long installId, string token, DateTime? issuedAt = null, UserAccount? user = null, SsoToken? sso = null) =>
        new(new InstallCredentials(installId, "secret-" + installId), Game(playerId), Token(token, issuedAt), user, sso, null);

    /// <summary>
    /// Unlike Created, this reply carries no install credentials.
    /// </summary>
    public static AccountUpdated Updated(long playerId, string token, DateTime? issuedAt = null, UserAccount? user = null, SsoToken? sso = null) =>
        new(Game(playerId), Token(token, issuedAt), user, sso, null);

    /// <summary>
    /// Built by way of Created, so a seeded account has the same game account, credentials and
    /// token as one taken from a creation reply with these arguments.
    /// </summary>
    public static AccountDetails Account(long playerId, long installId, string token, DateTime? issuedAt = null) =>
        AccountDetails.From(Created(playerId, installId, token, issuedAt), null)!;

    /// <summary>
    /// The one number serves as both the Yelmid and the Pid, so playerId 7 appears as 7 in either
    /// place.
    /// </summary>
    public static GameAccount Game(long playerId) =>
        new(true, 4242, new OrderedDictionary<Snid, Yelmid> { [Snid.YelmisGameAccount] = new Yelmid(playerId) }, new Pid(playerId), false);

    public static YelmisToken Token(string token, DateTime? issuedAt = null)
    {
        // A fixed default keeps results independent of the clock. The second time is always an
        // hour after the first, noon giving 13:00, so passing issuedAt moves both.
        var issued = issuedAt ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        return new YelmisToken(token, issued, issued.AddHours(1), null);
    }

    /// <summary>The outcome of a task that must have ended already (every double here answers at once).</summary>
    public static T Done<T>(Task<T> task)
    {
        // Checked first because GetResult on an unfinished task would block the test. For a failed
        // task GetResult rethrows the original exception, not an AggregateException.
        Assert.True(task.IsCompleted, "the task should have ended at once");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Fixes the error type, so a scripted answer needs only its value and T is inferred.
    /// </summary>
    public static Result<T, IdentityServiceError> Ok<T>(T value) => Result<T, IdentityServiceError>.Success(value);

    public void Dispose()
    {
        Client.Dispose();
        try
        {
            // A folder that is already gone or still in use raises an IOException, which must not
            // turn a passed test into a failed one.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
