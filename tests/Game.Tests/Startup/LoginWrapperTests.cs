/*
 * Runs the login wrapper's Auth against a flow whose recovery and login answers are scripted in
 * advance, and checks what it did with them. Each table case stores a legacy pair or none, queues
 * the answers, and then compares the flow's calls, the LoginCompleted broadcasts, the player id,
 * the error counts and whether the pair is still stored. Smaller tests cover malformed stored ids,
 * reading and clearing the pair, and a login that has not ended. Provider and store are bound to
 * the scene in the constructor, so they must be in place before Auth is called.
 */
using Game.Tests.Startup.Support;
using Platform.Storage;
using Quorvel.Authentication;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using Tavrin.Operations;
using Tavrin.Utilities;
using Vantrel.Core.Packages;
using Vantrel.Core.Packages.Services;
using static Game.Tests.Startup.Support.ScriptedFlow;
using Assert = Xunit.Assert;
using IdentityService = Vantrel.Core.Packages.Services.IdentityService;

namespace Game.Tests.Startup;

/// <summary>
/// The login wrapper's decisions against a scripted flow: the legacy pair's recovery, the one retry on the
/// two "unknown account" codes, "LoginCompleted" once per success and one "errors" count per final failure.
/// </summary>
public sealed class LoginWrapperTests : BusScope
{
    /// <summary>
    /// A recognisable text, so that the case runner can search the recorded operations for it and
    /// prove that it was not written there.
    /// </summary>
    private const string Secret = "legacy-secret-9f2c";

    private readonly TestPackages packages = new();
    private readonly MemoryPreferenceStore store = new();
    /// <summary>
    /// Raised by the listener that the constructor adds. The test framework creates a new instance
    /// for each case, so the count starts at 0.
    /// </summary>
    private int completedLogins;

    public LoginWrapperTests()
    {
        PackageProvider.Use(Scene, packages.Provider());
        StoredPreferences.SetSceneStore(Scene, store);
        MostrelMessenger.AddListener(MostrelMessengerEvents.LoginCompleted, () => completedLogins++);
    }

    /// <summary>
    /// Each entry reads: stored pair, recovery answers, login answers, expected calls, success,
    /// expected error value, pair still stored. When a retry fails too, only its error counts:
    /// invalid credentials followed by no connection gives two login calls and the single value 11.
    /// A recovery answered with an unknown account or invalid credentials deletes the pair and goes
    /// on to login; no connection or a server error ends the run and keeps the pair for a later
    /// start.
    /// </summary>
    private static readonly Dictionary<string, LoginCase> Cases = new()
    {
        ["no pair, the login succeeds"] = new(null, [], [Succeeds(Account(20000000001))], ["login"], Completed: true, Count: null, PairKept: false),
        ["no pair, an unknown account is retried once and succeeds"] =
            new(null, [], [Fails(LoginError.AccountNotFound), Succeeds(Account(20000000002))], ["login", "login"], true, null, false),
        ["no pair, invalid install credentials, then no connection"] =
            new(null, [], [Fails(LoginError.InvalidInstallCredentials), Fails(LoginError.NoConnection)], ["login", "login"], false, 11, false),
        ["no pair, an unknown account twice"] =
            new(null, [], [Fails(LoginError.AccountNotFound), Fails(LoginError.AccountNotFound)], ["login", "login"], false, 15, false),
        ["no pair, no connection is not retried"] = new(null, [], [Fails(LoginError.NoConnection)], ["login"], false, 11, false),
        ["no pair, a server error is not retried"] = new(null, [], [Fails(LoginError.ServerInternal)], ["login"], false, 33, false),
        ["a pair recovers its account"] = new(("7000001", Secret), [Succeeds(Account(20000000003))], [], ["recover 7000001:" + Secret], true, null, false),
        ["a pair whose recovery fails is deleted and the retry logs in"] = new(("7000001", Secret),
            [Fails(LoginError.InvalidInstallCredentials)], [Succeeds(Account(20000000004))], ["recover 7000001:" + Secret, "login"], true, null, false),
        ["a pair whose recovery finds no connection ends the login and stays for the next start"] = new(("7000001", Secret),
            [Fails(LoginError.NoConnection)], [], ["recover 7000001:" + Secret], false, 11, true),
        ["a pair whose recovery meets a server error ends the login and stays"] = new(("7000001", Secret),
            [Fails(LoginError.ServerInternal)], [], ["recover 7000001:" + Secret], false, 33, true),
        ["a pair the service does not know is deleted and the retry logs in"] = new(("7000001", Secret),
            [Fails(LoginError.AccountNotFound)], [Succeeds(Account(20000000010))], ["recover 7000001:" + Secret, "login"], true, null, false),
        ["a pair whose recovery throws stays, and the login follows"] = new(("7000001", Secret),
            [Throws("recovery exploded")], [Succeeds(Account(20000000005))], ["recover 7000001:" + Secret, "login"], true, null, true),
        ["a pair whose recovery task faults stays, and the login follows"] = new(("7000001", Secret),
            [Faults("recovery faulted")], [Succeeds(Account(20000000006))], ["recover 7000001:" + Secret, "login"], true, null, true),
        ["recovery and login both throw: no count"] = new(("7000001", Secret),
            [Throws("recovery exploded")], [Throws("login exploded")], ["recover 7000001:" + Secret, "login"], false, null, true),
        ["an id of 0 is no pair"] = new(("0", Secret), [], [Succeeds(Account(20000000007))], ["login"], true, null, true),
        ["an empty secret is no pair"] = new(("7000001", ""), [], [Succeeds(Account(20000000008))], ["login"], true, null, true),
    };

    /// <summary>
    /// Only the names travel as theory data, since the cases hold delegates; the test looks its
    /// case up again by name.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task The_login_runs_as_its_case_says(string name)
    {
        var login = Cases[name];
        // A null pair does not match this pattern, so the store stays empty for the cases without
        // one.
        if (login.Pair is var (id, secret))
        {
            store.SetString(MostrelPreferencesKeys.ICId, id);
            store.SetString(MostrelPreferencesKeys.ICSecret, secret);
        }

        // The answers must be queued before Auth, because the wrapper asks the flow during that
        // call. Recoveries and logins have queues of their own, so the order between them is
        // checked through Calls.
        foreach (var answer in login.Recoveries) packages.Flow.Recoveries.Enqueue(answer);
        foreach (var answer in login.Logins) packages.Flow.Logins.Enqueue(answer);

        var run = new IdentityService().Auth(0);

        // The scripted answers are ready tasks, so a run still open here would mean the wrapper
        // waited for something else; checking first also keeps the awaits below from hanging.
        Assert.True(run.IsCompleted, "a scripted flow answers at once");
        Assert.Equal(login.Calls, packages.Flow.Calls);
        Assert.Equal(login.Completed ? 1 : 0, completedLogins);
        if (login.Completed)
        {
            var account = await run;
            // A successful login publishes the account's player id through the provider, as text.
            Assert.Equal(account.GameAccount!.PlayerId.ToString(), PackageProvider.Instance.PlayerId);
        }
        else
        {
            // Failed answers and thrown exceptions reach the caller as the same exception type and
            // message, and the player id keeps its placeholder.
            var failure = await Assert.ThrowsAsync<LoginFailedException>(() => run);
            Assert.Equal("YELMIS Login Failed", failure.Message);
            Assert.Equal(AppSettings.NoPlayerId, PackageProvider.Instance.PlayerId);
        }

        var errors = packages.Tracking.Counts.Where(c => c.Counter == "errors").ToList();
        // The value is the code of the final error: 11 for no connection, 15 for an unknown
        // account, 33 for a server error. Null expects no count at all, as after a success or when
        // recovery and login both throw.
        Assert.Equal(login.Count is null ? [] : [login.Count], errors.Select(c => c.Value));
        Assert.All(errors, e => Assert.Equal(("auth", "LoginOperation"), (e.Taxonomy!.Kingdom, e.Taxonomy.Phylum)));
        // Both keys must be present to count as kept. An id of 0 or an empty secret is not used as
        // a pair, yet stays in the store.
        Assert.Equal(login.PairKept, store.HasKey(MostrelPreferencesKeys.ICId) && store.HasKey(MostrelPreferencesKeys.ICSecret));
        Assert.DoesNotContain(OperationsRecord.Calls, line => line.Contains(Secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// Unlike an id of 0, which is left in place, a negative, fractional or non-numeric id makes
    /// the wrapper remove both keys. No recovery is tried, so login is the only call.
    /// </summary>
    [Theory]
    [InlineData("not-a-number")]
    [InlineData("-7000001")]
    [InlineData("7000001.5")]
    public void A_stored_id_that_is_no_positive_number_is_cleared_and_the_ordinary_login_runs(string id)
    {
        store.SetString(MostrelPreferencesKeys.ICId, id);
        store.SetString(MostrelPreferencesKeys.ICSecret, Secret);
        packages.Flow.Logins.Enqueue(Succeeds(Account(20000000009)));

        var run = new IdentityService().Auth(0);

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(["login"], packages.Flow.Calls);
        Assert.False(store.HasKey(MostrelPreferencesKeys.ICId));
        Assert.False(store.HasKey(MostrelPreferencesKeys.ICSecret));
    }

    [Fact]
    public void The_legacy_pair_reads_only_a_positive_id_with_a_secret_and_clearing_removes_both()
    {
        Assert.Null(IdentityService.GetSavedInstallCredentials());
        store.SetString(MostrelPreferencesKeys.ICId, "7000001");
        // An id without its secret is not yet a pair, so the reader still gives null.
        Assert.Null(IdentityService.GetSavedInstallCredentials());
        store.SetString(MostrelPreferencesKeys.ICSecret, Secret);

        var pair = IdentityService.GetSavedInstallCredentials()!;
        // The id is stored as text and comes back as a number.
        Assert.Equal((7000001L, Secret), (pair.Identifier, pair.Secret));

        IdentityService.ClearSavedInstallCredentials();
        Assert.False(store.HasKey(MostrelPreferencesKeys.ICId) || store.HasKey(MostrelPreferencesKeys.ICSecret));
    }

    /// <summary>
    /// No answer is queued here, so the flow leaves the login pending. Until it ends there must be
    /// no broadcast, and the player id must stay at 0.
    /// </summary>
    [Fact]
    public void A_login_still_on_its_way_broadcasts_nothing_and_the_player_stays_unknown()
    {
        var run = new IdentityService().Auth(0);

        Assert.False(run.IsCompleted);
        Assert.Equal(0, completedLogins);
        Assert.Equal("0", PackageProvider.Instance.PlayerId);
    }

    /// <summary>
    /// Builds the details of a successful login around one player id. For 20000000001 the
    /// credential id becomes 7000000001; a player id of 13000000000 or less would give zero or a
    /// negative number, which Max raises to 1.
    /// </summary>
    internal static AccountDetails Account(long playerId) => new()
    {
        // Usable credentials (a positive id) whatever the player id: the account store leaves others out.
        InstallCredentials = new InstallCredentials(Math.Max(1, playerId - 13000000000), "install-secret"),
        GameAccount = new GameAccount(true, 4242, null, new Pid(playerId), created: true),
        YelmisToken = new YelmisToken("token-" + playerId, DateTime.UtcNow, DateTime.UtcNow.AddHours(1), null),
    };

    /// <summary>
    /// One row of the table. The answers are delegates rather than tasks so that a case can throw
    /// during the call itself or return a task that faults, two paths the wrapper has to survive.
    /// </summary>
    internal sealed record LoginCase(
        (string Id, string Secret)? Pair,
        Func<Task<Result<AccountDetails, LoginErrorInfo>>>[] Recoveries,
        Func<Task<Result<AccountDetails, LoginErrorInfo>>>[] Logins,
        string[] Calls,
        bool Completed,
        long? Count,
        bool PairKept);
}
