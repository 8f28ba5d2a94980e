/*
 * Plays several starts of the game one after another, each with a new KeyringSecretProtector over
 * the same private keyring, and checks which player comes out. Run installs the protector and
 * begins its look-up, starts.Start performs the sign-in, and Player reads the id from the result.
 * Asking answers at once, while AskingOnce holds the look-up until the test releases it, which
 * puts the keyring's answer before, during or after the sign-in. The protector sits in the static
 * SecretStore.Current, so these tests belong to the collection for process-wide state and put the
 * old one back at the end.
 */
using Kit.Tests.Core;
using Platform.Files;
using Platform.Security;
using Platform.Tests.Security;
using Quorvel.Authentication;
using Quorvel.Core;
using Quorvel.Core.Util;
using ServiceFake;
using ServiceFake.Identity;

namespace Kit.Tests.Identity.SignIn;

/// <summary>
/// Starts of the kit's own sign-in over a real Secret Service on a private bus, each start a secret store of its
/// own as each run of the game has: whatever the keyring answers, and whenever, the player stays the same.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class KeyringSignInTests : IClassFixture<FakeServerFixture>, IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    private readonly SignInStarts starts;
    /// <summary>
    /// Taken when the instance is built, before a Run can replace the static value, so that Dispose
    /// can restore it.
    /// </summary>
    private readonly ISecretProtector previousProtector = SecretStore.Current;
    private readonly List<PrivateKeyring> keyrings = [];

    public KeyringSignInTests(FakeServerFixture fixture)
    {
        starts = new SignInStarts(fixture.Server);
    }

    private FakeIdentityService Identity => starts.Identity;

    public void Dispose()
    {
        // The static goes back first, so that nothing uses a protector whose keyring is about to
        // be stopped. The keyrings go last.
        SecretStore.Current = previousProtector;
        starts.Dispose();
        keyrings.ForEach(k => k.Dispose());
    }

    /// <summary>
    /// Starts a private keyring and remembers it for Dispose. With withLogin false it has no
    /// default collection, and the look-up then ends without a key.
    /// </summary>
    private PrivateKeyring Keyring(bool withLogin = true)
    {
        var keyring = PrivateKeyring.Start(withKeyring: true, withLogin);
        keyrings.Add(keyring);
        return keyring;
    }

    /// <summary>
    /// Builds a new client for each start, as a new run of the game would. The same address and
    /// name let it find the key that an earlier start created.
    /// </summary>
    private static Func<CancellationToken, Task<KeyringLookup>> Asking(PrivateKeyring keyring) =>
        new SecretServiceKeyring(keyring.Address, "TavrinTests").GetOrCreateKeyAsync;

    // The look-up waits for the test's word before it asks the keyring.
    private static Func<CancellationToken, Task<KeyringLookup>> AskingOnce(PrivateKeyring keyring, Task asked) => async cancel =>
    {
        // The wait can be cancelled, so a test that fails before it releases the look-up does not
        // leave it hanging.
        await asked.WaitAsync(cancel).ConfigureAwait(false);
        return await Asking(keyring)(cancel).ConfigureAwait(false);
    };

    /// <summary>The secret store of one run, its look-up started as the game starts it.</summary>
    private static KeyringSecretProtector Run(Func<CancellationToken, Task<KeyringLookup>> lookUp)
    {
        // The bound limits the look-up itself. The protector is made current before Start, so a
        // sign-in that begins while the look-up is open already meets this run's protector.
        var protector = new KeyringSecretProtector(() => PersistentDataFolder.Path, lookUp, Bound);
        SecretStore.Current = protector;
        protector.Start();
        return protector;
    }

    /// <summary>
    /// Checks that the look-up ended, not that it found a key: a locked keyring passes as well.
    /// Waiting up to 120 seconds, twice the protector's own 60, lets that limit run out first.
    /// </summary>
    private static void Answered(KeyringSecretProtector protector) =>
        Assert.True(protector.WhenReady(Bound).Wait(Bound * 2), "the keyring's look-up never ended");

    private static Task<Result<AccountDetails, LoginErrorInfo>> Login(Drak drak) => drak.Get<AuthenticationFlowBase>().Login(false);

    private static long Player(Result<AccountDetails, LoginErrorInfo> result)
    {
        Assert.True(result.IsSuccessful, result.ToString());
        return result.SuccessValue.GameAccount!.PlayerId.Value;
    }

    /// <summary>A start whose keyring has answered before the sign-in reads the store (the game waits for it); its player.</summary>
    private long SignsInOnceAnswered(Func<CancellationToken, Task<KeyringLookup>> lookUp)
    {
        Answered(Run(lookUp));
        return Player(starts.Start(Login));
    }

    [KeyringFact]
    public async Task A_locked_keyring_keeps_the_same_player_over_three_starts_of_a_fresh_install()
    {
        var keyring = Keyring();
        await new SecretServiceKeyring(keyring.Address, "TavrinTests").LockDefaultCollectionAsync(CancellationToken.None).WaitAsync(Bound);

        // Array elements are evaluated from left to right, so these are three starts in order. The
        // first creates the account, and the other two have to find it although none of them gets
        // a key from the keyring.
        long[] players = [SignsInOnceAnswered(Asking(keyring)), SignsInOnceAnswered(Asking(keyring)), SignsInOnceAnswered(Asking(keyring))];

        Assert.Equal([players[0], players[0], players[0]], players);
        // One account at the service rules out that a later start made a new one.
        Assert.Single(Identity.Accounts);
        Assert.Contains(starts.LogLines, line => line.Contains("(unlocking the keyring was declined)", StringComparison.Ordinal));
        starts.AssertNoSecretAnywhere();
    }

    [KeyringFact]
    public void A_keyring_without_a_default_collection_keeps_the_same_player_over_three_starts_of_a_fresh_install()
    {
        // The keyring runs but has nowhere to keep a key. The log line checked below tells this
        // case from a declined unlock.
        var keyring = Keyring(withLogin: false);

        long[] players = [SignsInOnceAnswered(Asking(keyring)), SignsInOnceAnswered(Asking(keyring)), SignsInOnceAnswered(Asking(keyring))];

        Assert.Equal([players[0], players[0], players[0]], players);
        Assert.Single(Identity.Accounts);
        Assert.Contains(starts.LogLines, line => line.Contains("(the keyring has no default collection)", StringComparison.Ordinal));
        starts.AssertNoSecretAnywhere();
    }

    [KeyringFact]
    public void A_keyring_that_answers_after_the_sign_in_began_leaves_the_first_player_the_one_signed_in_at_the_next_start()
    {
        var keyring = Keyring();
        // Stores an account while the key is at hand. The next start can't read it until the
        // keyring answers, and so takes the way of a new player.
        var first = SignsInOnceAnswered(Asking(keyring));

        // The keyring answers (the player typed the unlock password) while the new account is being made.
        var asked = new TaskCompletionSource();
        var late = Run(AskingOnce(keyring, asked.Task));
        void AnswerWhileCreating(RecordedRequest request)
        {
            if (request.Path == Identity.CreatePath)
            {
                // TrySetResult, because a second create request would raise the event again and
                // SetResult would throw then.
                asked.TrySetResult();
                // Blocks the request until the look-up has ended, so that the key is there before
                // the new account can be saved.
                Answered(late);
            }
        }

        starts.Fake.RequestReceived += AnswerWhileCreating;
        long meanwhile;
        try
        {
            meanwhile = Player(starts.Start(Login));
        }
        finally
        {
            // The server is shared through the class fixture, so a handler left in place would
            // also act on later starts.
            starts.Fake.RequestReceived -= AnswerWhileCreating;
        }

        Assert.True(late.UsesKeyring);
        Assert.NotEqual(first, meanwhile);
        // The account made in between was not stored, since saving it would have overwritten the
        // entry that could not be read at the time. With the key present from the beginning, the
        // first player is back.
        Assert.Equal(first, SignsInOnceAnswered(Asking(keyring)));
        Assert.Contains(starts.LogLines, line => line.Contains("Account store: a record made while the stored value could not be read is not stored this run", StringComparison.Ordinal));
    }

    [KeyringFact]
    public void A_fresh_install_whose_keyring_answers_after_the_sign_in_saved_keeps_that_player_at_the_next_start()
    {
        var keyring = Keyring();
        var asked = new TaskCompletionSource();
        var late = Run(AskingOnce(keyring, asked.Task));

        // The look-up is released inside the start, after the login has saved, so the key arrives
        // while that run still goes on. Nothing unreadable was stored before, so this save is
        // kept, unlike in the test above.
        var first = Player(starts.Start(async drak =>
        {
            var signedIn = await Login(drak);
            Assert.False(late.Ready.IsCompleted, "the keyring answered before the sign-in saved");
            asked.SetResult();
            Assert.True(await late.WhenReady(Bound));
            return signedIn;
        }));

        Assert.True(late.UsesKeyring);
        Assert.Equal(first, SignsInOnceAnswered(Asking(keyring)));
        Assert.Single(Identity.Accounts);
        starts.AssertNoSecretAnywhere();
    }

    [KeyringFact]
    public void With_its_wait_set_the_kits_sign_in_reads_the_store_once_the_keyring_answers_and_goes_on_on_the_engine_thread()
    {
        var keyring = Keyring();
        var first = SignsInOnceAnswered(Asking(keyring));
        var asked = new TaskCompletionSource();
        var late = Run(AskingOnce(keyring, asked.Task));
        var threads = new List<(string Call, int Thread)>();
        var engineThread = Environment.CurrentManagedThreadId;

        var signedIn = Player(starts.Start(
            drak =>
            {
                // The login must still be open here. It has met the configured wait, and the
                // keyring can't answer before the next statement but one releases it.
                var login = Login(drak);
                Assert.False(login.IsCompleted, "the sign-in did not wait for the keyring");
                asked.SetResult();
                return login;
            },
            builder =>
            {
                // Copies the settings and adds the wait. Without it the sign-in goes on before the
                // keyring has answered, as the two tests above rely on.
                builder.AddDecorator<AuthenticationFlowSettings>((_, settings) => new AuthenticationFlowSettings.Builder(settings!) { SecretStoreWait = Bound }.Build());
                builder.AddDecorator<AccountStoreBase>((_, store) => new ThreadRecordingAccountStore(store!, threads));
            }));

        Assert.True(late.UsesKeyring);
        Assert.Equal(first, signedIn);
        // Assert.All passes on an empty list, so this line makes sure that at least one write was
        // noted.
        Assert.Contains(threads, t => t.Call == "save");
        Assert.All(threads, t => Assert.Equal(engineThread, t.Thread));
    }

    /// <summary>Notes the thread of every read and write of the stored accounts.</summary>
    private sealed class ThreadRecordingAccountStore(AccountStoreBase inner, List<(string Call, int Thread)> threads) : AccountStoreBase
    {
        public override AccountDetails? GetLastUsedAccount() => Noted("last used", inner.GetLastUsedAccount);

        public override IReadOnlyList<AccountDetails>? GetAccounts() => Noted("accounts", inner.GetAccounts);

        /// <summary>
        /// The zero is there because Noted takes a function with a result, and Save has none.
        /// </summary>
        public override void Save(AccountDetails? accountDetails) => Noted("save", () => { inner.Save(accountDetails); return 0; });

        public override void Delete(long deviceId) => Noted("delete", () => { inner.Delete(deviceId); return 0; });

        public override void DeleteAll() => Noted("delete all", () => { inner.DeleteAll(); return 0; });

        protected override void Dispose(bool disposing) => inner.Dispose();

        /// <summary>
        /// Notes the thread before it runs the call, so a call that throws is listed too. The lock
        /// covers the very case the test looks for, a store call from another thread, and is
        /// released before the inner store runs.
        /// </summary>
        private T Noted<T>(string call, Func<T> run)
        {
            lock (threads)
            {
                threads.Add((call, Environment.CurrentManagedThreadId));
            }

            return run();
        }
    }
}
