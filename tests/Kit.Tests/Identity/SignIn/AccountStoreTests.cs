/*
 * Exercises the account list that AccountStorePreferences keeps under one preferences key, and the
 * AccountDetails records in it. The list is a JSON array, protected as a whole when written, and
 * entries are matched by install id. Tests either go through the store's methods or put raw text
 * under the key to imitate older or damaged values, then read back through the store. The rig
 * supplies the preferences, protector and store shared within a test. The last tests cover how
 * AccountDetails is written, shown as text and built from service replies.
 */
using Platform.Security;
using Quorvel.Authentication;
using Quorvel.Authentication.Impl;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity.SignIn;

public sealed class AccountStoreTests : IDisposable
{
    /// <summary>
    /// Must equal the key the store builds, because tests write raw values here and expect the
    /// store to find them.
    /// </summary>
    private const string Key = "quorvel_accounts_v2_" + SignInRig.AppId;
    private static readonly DateTime T0 = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    private readonly SignInRig rig = new();

    public void Dispose() => rig.Dispose();

    private AccountStorePreferences Store => rig.Accounts;

    /// <summary>
    /// A missing key reads as an empty string, so tests can compare before and after without null
    /// checks.
    /// </summary>
    private string Stored => rig.Preferences.GetString(Key) ?? string.Empty;

    /// <summary>
    /// Gives the JSON array behind the protected value; it is meant for use after a save, when
    /// there is something to unprotect.
    /// </summary>
    private string PlainStored => rig.Protector.Unprotect(Stored).Value!;

    /// <summary>
    /// Minutes shift the token time from a fixed start, which lets a test decide which account
    /// counts as used last.
    /// </summary>
    private static AccountDetails Account(long player, long install, string token, int minutes = 0) =>
        SignInRig.Account(player, install, token, T0.AddMinutes(minutes));

    /// <summary>
    /// Reads through the store in stored order, so it checks unprotecting and parsing as well. It
    /// cannot be used after Dispose, when GetAccounts returns null.
    /// </summary>
    private List<long> Players() => [.. Store.GetAccounts()!.Select(a => a.GameAccount!.PlayerId.Value)];

    [Fact]
    public void The_key_is_the_stores_key_and_the_app_id()
    {
        Assert.Equal(Key, Store.PreferencesKey);
        Assert.Equal("other_tavrin-test", new AccountStorePreferences(rig.Preferences, SignInRig.AppId, "other").PreferencesKey);
    }

    [Fact]
    public void Saving_a_known_install_id_replaces_it_in_place_and_a_new_one_is_appended()
    {
        Store.Save(Account(1, 11, "a"));
        Store.Save(Account(2, 22, "b"));
        Store.Save(Account(3, 33, "c"));

        // Install id 22 stays the same while the player changes from 2 to 20, which shows that the
        // install id is what identifies an entry.
        Store.Save(Account(20, 22, "b2", 5));
        Assert.Equal([1, 20, 3], Players());

        Store.Save(Account(4, 44, "d"));
        Assert.Equal([1, 20, 3, 4], Players());
    }

    [Fact]
    public void Every_stored_entry_of_the_install_id_is_replaced()
    {
        // Written raw because Save would never create two entries with install id 11. Saving that
        // id replaces both where they stand and does not merge them, hence 9, 2, 9.
        rig.Preferences.SetString(Key, "[" + Account(1, 11, "a").ToJson() + "," + Account(2, 22, "b").ToJson() + "," + Account(3, 11, "c").ToJson() + "]");
        Store.Save(Account(9, 11, "z"));
        Assert.Equal([9, 2, 9], Players());
    }

    [Fact]
    public void No_cache_every_call_reads_the_stored_value_afresh()
    {
        Store.Save(Account(1, 11, "a"));
        // A second store over the same preferences stands in for another writer. If either store
        // kept its own copy, the first would miss account 2 or still show accounts after the
        // delete.
        var second = new AccountStorePreferences(rig.Preferences, SignInRig.AppId, AccountStorePreferences.DefaultPreferencesKey, rig.Protector);
        second.Save(Account(2, 22, "b"));
        Assert.Equal([1, 2], Players());
        second.DeleteAll();
        Assert.Empty(Store.GetAccounts()!);
    }

    /// <summary>
    /// Each number is the token time in minutes for players 1, 2, 3 in order of saving. With 5, 20,
    /// 20 players 2 and 3 tie and the later save, 3, wins.
    /// </summary>
    public static TheoryData<string, int[], long?> LastUsedCases => new()
    {
        { "the strictly latest issue time wins", [0, 30, 10], 2 },
        { "a tie goes to the one saved last", [5, 20, 20], 3 },
        { "all equal: the one saved last", [7, 7, 7], 3 },
        { "the first when it is latest", [50, 1, 2], 1 },
    };

    [Theory]
    [MemberData(nameof(LastUsedCases))]
    public void The_last_used_account_has_the_strictly_latest_token(string name, int[] minutes, long? expected)
    {
        // Install ids 100, 101 and so on differ, so each save appends and the player number equals
        // the position plus one.
        for (var i = 0; i < minutes.Length; i++)
        {
            Store.Save(Account(i + 1, 100 + i, "t" + i, minutes[i]));
        }

        // The case name is passed as the message, so that a failing row can be told from the
        // others.
        Assert.True(expected == Store.GetLastUsedAccount()?.GameAccount!.PlayerId.Value, name);
    }

    [Fact]
    public void A_tie_goes_to_the_account_saved_last_even_when_it_was_saved_in_place()
    {
        Store.Save(Account(1, 11, "a", 7));
        Store.Save(Account(2, 22, "b", 7));
        // This save lands in the first position, and the time is still 7. Player 1 wins although
        // player 2 stands last in the array, so the position alone cannot settle a tie.
        Store.Save(Account(1, 11, "a2", 7));

        Assert.Equal(1, Store.GetLastUsedAccount()!.GameAccount!.PlayerId.Value);
        Assert.Equal([1, 2], Players());
    }

    [Fact]
    public void An_account_without_a_token_text_counts_as_the_oldest_and_is_chosen_only_alone()
    {
        var tokenless = Account(1, 11, "x", 60);
        // The account was made with the later time, 60, but without its token that time is gone,
        // so the account at minute 0 wins.
        tokenless.YelmisToken = null;
        Store.Save(tokenless);
        Assert.Equal(1, Store.GetLastUsedAccount()!.GameAccount!.PlayerId.Value);

        Store.Save(Account(2, 22, "b", 0));
        Assert.Equal(2, Store.GetLastUsedAccount()!.GameAccount!.PlayerId.Value);
    }

    [Fact]
    public void Delete_removes_exactly_the_install_id_and_an_unknown_id_rewrites_the_same_array()
    {
        Store.Save(Account(1, 11, "a"));
        Store.Save(Account(2, 22, "b"));
        // The unprotected text is compared, so the check concerns the array and makes no claim
        // about the protected form.
        var before = PlainStored;
        Store.Delete(99);
        Assert.Equal(before, PlainStored);

        Store.Delete(11);
        Assert.Equal([2], Players());
        Store.DeleteAll();
        // The key itself is removed; no empty array is left behind.
        Assert.False(rig.Preferences.HasKey(Key));
        Assert.Null(Store.GetLastUsedAccount());
    }

    /// <summary>
    /// Covers an empty value, an empty array, other JSON kinds, a cut-off array and plain text.
    /// None may throw, and none may block the next save.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"install_credentials\":{\"id\":\"1\"}}")]
    [InlineData("\"text\"")]
    [InlineData("[1,2")]
    [InlineData("not json at all")]
    public void A_stored_value_that_is_no_array_of_accounts_reads_as_none_and_a_save_overwrites_it(string stored)
    {
        rig.Preferences.SetString(Key, stored);
        Assert.Empty(Store.GetAccounts()!);
        Assert.Null(Store.GetLastUsedAccount());

        Store.Save(Account(1, 11, "a"));
        Assert.Equal([1], Players());
    }

    [Fact]
    public void Elements_that_are_not_readable_accounts_are_left_out_and_the_rest_still_count()
    {
        var good = Account(1, 11, "a").ToJson().ToString();
        var other = Account(2, 22, "b").ToJson().ToString();
        // The two good accounts stand between elements of the wrong kind, so reading has to go on
        // after a bad one instead of stopping there.
        rig.Preferences.SetString(Key, "[null," + good + ",7,\"x\",[1]," + "{\"game_account\":\"wrong kind\"}," + other + "]");

        Assert.Equal([1, 2], Players());
        Store.Save(Account(3, 33, "c"));
        Assert.Equal([1, 2, 3], Players());
        // The array began with null before the save, so an opening brace right after the bracket
        // shows that unreadable elements are not written back.
        Assert.StartsWith("[{", PlainStored, StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_members_are_skipped_and_the_account_still_reads()
    {
        // The range drops the account's opening brace, so the unknown member is spliced in ahead
        // of the real ones within one object.
        rig.Preferences.SetString(Key, "[{\"future\":{\"a\":[1,2]}," + Account(5, 55, "t").ToJson().ToString()[1..] + "]");
        Assert.Equal([5], Players());
    }

    [Fact]
    public void Metadata_survives_a_write_and_a_read_and_an_account_without_it_reads_back_without_it()
    {
        var with = Account(1, 11, "a");
        // Nested lists, tables, null and a number are included because equality and hash code must
        // still hold after the trip through text; the number is given as a double.
        with.SetMetadata(new Dictionary<string, object?> { ["level"] = 3.0, ["tags"] = new List<object?> { "x", null }, ["nested"] = new Dictionary<string, object?> { ["ok"] = true } });
        var without = Account(2, 22, "b");
        without.Metadata = null;
        Store.Save(with);
        Store.Save(without);

        var read = Store.GetAccounts()!;
        Assert.Equal(with, read[0]);
        Assert.Equal(with.GetHashCode(), read[0].GetHashCode());
        Assert.Null(read[1].Metadata);
        Assert.DoesNotContain("metadata", read[1].ToJson().ToString(), StringComparison.Ordinal);
        Assert.Equal(without, read[1]);
    }

    /// <summary>
    /// An explicit null differs from an absent member, which leaves Metadata null.
    /// </summary>
    [Fact]
    public void A_null_metadata_member_reads_as_an_empty_table()
    {
        var account = AccountDetails.Parse(new JsonReader("{\"metadata\":null}"))!;
        Assert.NotNull(account.Metadata);
        Assert.Empty(account.Metadata!);
    }

    [Fact]
    public void After_dispose_nothing_is_read_or_written()
    {
        Store.Save(Account(1, 11, "a"));
        var before = Stored;
        Store.Dispose();
        // Null tells a disposed store from one that is merely empty, which returns an empty list.
        Assert.Null(Store.GetAccounts());
        Assert.Null(Store.GetLastUsedAccount());
        Store.Save(Account(2, 22, "b"));
        Store.Delete(11);
        Store.DeleteAll();
        Assert.Equal(before, Stored);
    }

    [Fact]
    public void A_store_without_preferences_or_app_id_does_nothing_and_never_throws()
    {
        // The three stores lack, in turn, the preferences, the app id and the key prefix. Reads
        // give an empty list here, not null as after Dispose.
        foreach (var store in new[] { new AccountStorePreferences(null, SignInRig.AppId), new AccountStorePreferences(rig.Preferences, ""), new AccountStorePreferences(rig.Preferences, "a", null) })
        {
            store.Save(Account(1, 11, "a"));
            Assert.Empty(store.GetAccounts()!);
            store.Delete(1);
            store.DeleteAll();
        }

        Assert.False(rig.Preferences.HasKey(Key));
        Store.Save(null);
        Assert.False(rig.Preferences.HasKey(Key));
    }

    [Fact]
    public void The_stored_value_is_protected_and_holds_no_secret_or_token_in_the_clear()
    {
        // The token, the SSO token and the install secret, which the rig forms from the install id
        // as "secret-11", are three separate values to look for.
        var account = Account(1, 11, "identity-token-value");
        account.SsoToken = new SsoToken("sso-token-value", T0, null);
        Store.Save(account);

        Assert.True(SecretStore.IsProtected(Stored));
        // A plain array would start with a bracket, which is how older stored values look.
        Assert.NotEqual('[', Stored[0]);
        foreach (var secret in new[] { "identity-token-value", "sso-token-value", "secret-11" })
        {
            Assert.DoesNotContain(secret, Stored, StringComparison.Ordinal);
        }

        Assert.Equal(account, Store.GetAccounts()!.Single());
    }

    [Fact]
    public void A_plain_array_from_before_is_read_and_protected_at_the_next_write()
    {
        rig.Preferences.SetString(Key, "[" + Account(1, 11, "old-token").ToJson() + "]");
        Assert.Equal([1], Players());
        // Reading alone leaves the stored value as it was; the next save rewrites the whole array,
        // so the old entry becomes protected along with the new one.
        Assert.StartsWith("[", Stored, StringComparison.Ordinal);

        Store.Save(Account(2, 22, "b"));
        Assert.True(SecretStore.IsProtected(Stored));
        Assert.DoesNotContain("old-token", Stored, StringComparison.Ordinal);
        Assert.Equal([1, 2], Players());
    }

    [Fact]
    public void The_text_form_hides_every_secret_and_token()
    {
        var account = Account(1, 11, "tok-x");
        account.SsoToken = new SsoToken("sso-x", T0, null);
        var text = account.ToString();
        Assert.DoesNotContain("tok-x", text, StringComparison.Ordinal);
        Assert.DoesNotContain("sso-x", text, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-11", text, StringComparison.Ordinal);
        Assert.Contains("[Redacted]", text, StringComparison.Ordinal);
        // ToJson is the form that gets stored, so it must keep the real token; only ToString hides
        // it.
        Assert.Contains("tok-x", account.ToJson().ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_stored_form_writes_its_members_in_order_each_only_when_present()
    {
        var account = Account(1, 11, "t");
        account.UserAccount = new UserAccount(new Yelmid(5), "n", null, null, null, null, null);
        account.SsoToken = new SsoToken("s", T0, null);
        var json = account.ToJson().ToString();
        // A missing member gives -1, which the next check catches; without that check, a missing
        // first member would still pass as sorted.
        int[] at = [.. new[] { "install_credentials", "game_account", "yelmis_token", "user_account", "sso_token", "metadata" }.Select(k => json.IndexOf("\"" + k + "\"", StringComparison.Ordinal))];
        Assert.All(at, i => Assert.True(i > 0));
        Assert.Equal(at.Order(), at);
        // With only the game account set, the other members are left out entirely and not written
        // as null.
        Assert.Equal("{\"game_account\":" + SignInRig.Game(1).ToJson() + "}", new AccountDetails { GameAccount = SignInRig.Game(1) }.ToJson().ToString());
    }

    [Fact]
    public void An_anonymous_account_stops_being_anonymous_once_a_user_account_is_attached()
    {
        var account = AccountDetails.From(
            new AccountCreated(new InstallCredentials(1, "s"), new GameAccount(true, 1, null, new Pid(5), true), SignInRig.Token("t"), null, null, null), null)!;
        Assert.True(account.IsAnonymous);
        // The answer follows the current state of the record, so attaching a user account changes
        // it without building a new one.
        account.UserAccount = new UserAccount(new Yelmid(9), null, null, null, null, null, null);
        Assert.False(account.IsAnonymous);
        Assert.False(Account(1, 1, "t").IsAnonymous);
    }

    [Fact]
    public void Accounts_made_from_replies_take_the_install_credentials_and_metadata_they_should()
    {
        var existing = Account(1, 11, "a");
        existing.SetMetadata(new Dictionary<string, object?> { ["m"] = "v" });

        // The reply brings no install credentials, so those of the existing account are carried
        // over. The metadata is the same object, not a copy, so both accounts share one table.
        var created = AccountDetails.From(new AccountCreated(null, SignInRig.Game(2), SignInRig.Token("b"), null, null, null), existing)!;
        Assert.Equal(existing.InstallCredentials, created.InstallCredentials);
        Assert.Same(existing.Metadata, created.Metadata);

        // With no existing account to take from, credentials become id 0 with an empty secret and
        // metadata an empty table, so neither is null.
        var fresh = AccountDetails.From(new AccountCreated(null, SignInRig.Game(2), SignInRig.Token("b"), null, null, null), null)!;
        Assert.Equal(new InstallCredentials(0, string.Empty), fresh.InstallCredentials);
        Assert.Empty(fresh.Metadata!);

        var updated = AccountDetails.From(SignInRig.Updated(3, "c"), existing)!;
        Assert.Equal((existing.InstallCredentials, 3L, "c"), (updated.InstallCredentials, updated.GameAccount!.PlayerId.Value, updated.YelmisToken!.Token));

        var impersonated = AccountDetails.From(new AccountImpersonated(SignInRig.Game(4), SignInRig.Token("d")))!;
        // An impersonated account also gets install id 0, but its metadata stays null, unlike that
        // of a created account.
        Assert.Equal((0L, "d"), (impersonated.InstallCredentials!.Identifier, impersonated.YelmisToken!.Token));
        Assert.Null(impersonated.Metadata);

        // The casts choose between the overloads that also take an existing account; the call with
        // a bare null has one parameter and needs none.
        Assert.Null(AccountDetails.From((AccountCreated?)null, existing));
        Assert.Null(AccountDetails.From((AccountUpdated?)null, existing));
        Assert.Null(AccountDetails.From(null));
    }
}
