/*
 * Runs the account store and the single sign-on store on a simulated keyring, whose answer is a
 * KeyringLookup chosen by the test. The preferences live in memory and are shared by the stores of
 * one test, so a new protector with a new store acts as another start of the app. Accounts gives a
 * store whose keyring has already answered, while WhileAsked gives stores whose keyring stays
 * silent until Answer is called. The usual path is to save under the found key, remember the raw
 * stored text, act while the key is missing, and compare that text again.
 */
using Kit.Tests.Core;
using Platform.Security;
using Quorvel.Authentication;
using Quorvel.Authentication.Impl;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity.SignIn;

/// <summary>
/// Stored accounts under the keyring's key, read while the keyring is locked, declined or stopped: they are
/// not there for now, so nothing replaces them, and the same player is back once the keyring answers.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class UnavailableKeyringTests : IDisposable
{
    /// <summary>
    /// One fixed key for all lookups that succeed, so what one protector wrote opens in the next.
    /// </summary>
    private static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
    /// <summary>
    /// Random per test case; the protectors use it as their folder, and Dispose removes it with its
    /// content.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "keyring-" + Guid.NewGuid().ToString("N"));
    private readonly InMemoryPreferences preferences = new();

    public UnavailableKeyringTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Refusals => ["Locked", "Declined", "TimedOut", "NoService"];

    /// <summary>
    /// The key is handed over only with Found; the other statuses come without one.
    /// </summary>
    private async Task<AccountStorePreferences> Accounts(KeyringStatus status)
    {
        var lookup = new KeyringLookup(status, status == KeyringStatus.Found ? Key : null, "as the test has it");
        var protector = new KeyringSecretProtector(() => folder, _ => Task.FromResult(lookup), TimeSpan.FromSeconds(30));
        // Needed before the store is used: until the lookup has ended, the store would act as if
        // the keyring were still being asked. A refusal also counts as ready.
        Assert.True(await protector.WhenReady(TimeSpan.FromSeconds(30)));
        return new AccountStorePreferences(preferences, SignInRig.AppId, AccountStorePreferences.DefaultPreferencesKey, protector);
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_sign_in_while_the_keyring_cannot_be_reached_saves_nothing_and_the_player_is_the_same_once_it_answers(string refusal)
    {
        var running = await Accounts(KeyringStatus.Found);
        running.Save(SignInRig.Account(1, 11, "kept-token"));
        var stored = preferences.GetString(running.PreferencesKey!, null);
        // Makes sure the value lies under the keyring's key; otherwise refusing the keyring would
        // not make it unreadable.
        Assert.StartsWith(SecretStore.KeyringMarker, stored, StringComparison.Ordinal);
        // What the preferences file would hold: a stopped keyring is only told from a missing one by what is stored.
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{\"" + running.PreferencesKey + "\":\"" + stored + "\"}");

        var refused = await Accounts(Enum.Parse<KeyringStatus>(refusal));
        Assert.Empty(refused.GetAccounts()!);
        // Neither change may go through: the save would replace player 1, and the delete names the
        // very account that is stored.
        refused.Save(SignInRig.Account(2, 22, "new-token"));
        refused.Delete(11);

        // Comparing the raw text shows that the value was not touched, which the number of
        // accounts alone would not tell.
        Assert.Equal(stored, preferences.GetString(running.PreferencesKey!, null));
        var again = await Accounts(KeyringStatus.Found);
        Assert.Equal(1, again.GetAccounts()!.Single().GameAccount!.PlayerId.Value);
        // A refusal must not lead to a key file in place of the keyring, so none may have been
        // created.
        Assert.Empty(Directory.GetFiles(folder, KeyFileSecretProtector.KeyFileName + "*"));
    }

    // What a start finds before the keyring has answered: the accounts under its key, which the keyring then gives.
    private (AccountStorePreferences Accounts, SingularSsoTokenStoreWrappingMultiple Sso, Func<Task> Answer) WhileAsked()
    {
        // Completed by hand in Answer, so a test decides what happens before and after the key
        // arrives. Both stores share one protector, and one answer opens both.
        var answer = new TaskCompletionSource<KeyringLookup>();
        // Ten minutes keep the protector from giving up by itself while the test is still in the
        // waiting phase.
        var protector = new KeyringSecretProtector(() => folder, cancel => answer.Task.WaitAsync(cancel), TimeSpan.FromMinutes(10));
        var sso = new SsoTokenStorePreferences(preferences, SignInRig.AppId, SsoTokenStorePreferences.DefaultPreferencesKey, protector);
        async Task Answer()
        {
            // Can be called once: a second SetResult would throw. The wait after it matters,
            // because the protector may not yet have taken up the answer when SetResult returns.
            answer.SetResult(new KeyringLookup(KeyringStatus.Found, Key, "found"));
            Assert.True(await protector.WhenReady(TimeSpan.FromSeconds(30)));
        }

        return (new AccountStorePreferences(preferences, SignInRig.AppId, AccountStorePreferences.DefaultPreferencesKey, protector), new SingularSsoTokenStoreWrappingMultiple(sso), Answer);
    }

    private static SsoTokenInfo Sso(long user, string token) =>
        new(new UserAccount(new Quorvel.Drak.Services.Common.Yelmid(user), "u" + user, null, null, null, null, null), new SsoToken(token, new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc), null));

    [Fact]
    public async Task An_account_made_while_the_store_read_as_unavailable_is_never_saved_beside_the_old_one_once_the_key_arrives()
    {
        var running = await Accounts(KeyringStatus.Found);
        running.Save(SignInRig.Account(1, 11, "kept-token"));
        var stored = preferences.GetString(running.PreferencesKey!, null);

        var (late, _, answer) = WhileAsked();
        // This early read is what the case depends on: the run has now seen the store as
        // unavailable and may have gone on to make a new account.
        Assert.Null(late.GetLastUsedAccount());
        await answer();
        Assert.Equal(1, late.GetLastUsedAccount()!.GameAccount!.PlayerId.Value);

        // Although the key is there by now, player 2 is refused, because the stored account
        // belongs to player 1.
        late.Save(SignInRig.Account(2, 22, "made-meanwhile"));
        Assert.Equal(stored, preferences.GetString(running.PreferencesKey!, null));

        // The stored player's own account may still be renewed: it replaces its entry, so no
        // second account arises.
        late.Save(SignInRig.Account(1, 11, "refreshed"));
        var again = await Accounts(KeyringStatus.Found);
        Assert.Equal("refreshed", again.GetAccounts()!.Single().YelmisToken!.Token);
    }

    [Theory]
    [InlineData("delete")]
    [InlineData("delete all")]
    public async Task Once_the_run_has_removed_the_stored_accounts_it_could_not_read_at_first_a_new_one_is_stored(string removal)
    {
        var running = await Accounts(KeyringStatus.Found);
        running.Save(SignInRig.Account(1, 11, "kept-token"));
        var (late, _, answer) = WhileAsked();
        // Puts the run into the state in which saving another account is refused, so the save
        // further down shows that the removal lifts this.
        Assert.Null(late.GetLastUsedAccount());
        await answer();

        // As when the service no longer knows the stored account, or the player signs out.
        if (removal == "delete") late.Delete(11);
        else late.DeleteAll();
        // With the old account gone on purpose there is nothing left to protect, and player 2 is
        // accepted.
        late.Save(SignInRig.Account(2, 22, "made-after"));

        Assert.Equal(2, (await Accounts(KeyringStatus.Found)).GetAccounts()!.Single().GameAccount!.PlayerId.Value);
    }

    [Fact]
    public async Task A_single_sign_on_save_while_the_stored_token_cannot_be_read_now_deletes_nothing()
    {
        var found = new KeyringSecretProtector(() => folder, _ => Task.FromResult(new KeyringLookup(KeyringStatus.Found, Key, "found")), TimeSpan.FromSeconds(30));
        Assert.True(await found.WhenReady(TimeSpan.FromSeconds(30)));
        var kept = new SsoTokenStorePreferences(preferences, SignInRig.AppId, SsoTokenStorePreferences.DefaultPreferencesKey, found);
        new SingularSsoTokenStoreWrappingMultiple(kept).Save(Sso(1, "kept-sso"));
        var stored = preferences.GetString(kept.PreferencesKey!, null);

        // The answer is discarded, so the key never arrives for this store.
        var (_, singular, _) = WhileAsked();
        // Saving through the wrapper normally drops the other tokens. Here that would delete a
        // token that is only out of reach for now, so the save must leave the stored value as it
        // is.
        singular.Save(Sso(2, "made-meanwhile"));

        Assert.Equal(stored, preferences.GetString(kept.PreferencesKey!, null));
        Assert.Equal("kept-sso", new SingularSsoTokenStoreWrappingMultiple(kept).Get()!.SsoToken!.Token);
    }
}
