/*
 * Puts text into the preferences that the stores cannot open, or can read only in part, then
 * reads, saves and deletes through the account store and the single sign-on store. What happened
 * is checked in two places: the preferences and the messages of the engine log. EngineLog.Sink is
 * shared by the whole process, so the constructor swaps in a collecting sink, Dispose puts the
 * former one back, and the class belongs to the collection for process-wide state. The log also
 * leads to the saved copy, because its message names the key the old value was moved to.
 */
using Kit.Tests.Core;
using Platform.Diagnostics;
using Platform.Security;
using Quorvel.Authentication;
using Quorvel.Authentication.Impl;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity.SignIn;

/// <summary>Protected values that no longer open: read as empty, logged without their content, kept aside at the next save.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class StoredSecretsLogTests : IDisposable
{
    private readonly SignInRig rig = new();
    private readonly List<string> log = [];
    private readonly Action<EngineLogEntry> previousSink;
    /// <summary>
    /// A random name per test case, so that no two cases share a key file.
    /// </summary>
    private readonly string otherKey = Path.Combine(Path.GetTempPath(), "other-" + Guid.NewGuid().ToString("N") + ".key");

    public StoredSecretsLogTests()
    {
        previousSink = EngineLog.Sink;
        // Locked because messages may come from several threads and List is not made for that.
        EngineLog.Sink = entry => { lock (log) log.Add(entry.Message); };
    }

    public void Dispose()
    {
        // The former sink returns first, so whatever the rig logs while closing does not land in
        // this list.
        EngineLog.Sink = previousSink;
        rig.Dispose();
        // File.Delete accepts a missing file, which is the case when a test never called Foreign.
        File.Delete(otherKey);
    }

    // A value protected with another key: what a copied preferences file or a lost key gives.
    private string Foreign(string plain)
    {
        // Must succeed, or the test would store null and show nothing about values under another
        // key.
        Assert.True(new KeyFileSecretProtector(otherKey).TryProtect(plain, out var text));
        return text!;
    }

    /// <summary>
    /// Three kinds of damage: marked text that is not Base64, marked text that is Base64 but only
    /// four characters long, and a sound value under another key. "foreign" is only a name for the
    /// last, since Foreign needs the instance and its key file.
    /// </summary>
    public static TheoryData<string> Damaged => [SecretStore.Marker + "not-base64!", SecretStore.Marker + "AAAA", "foreign"];

    [Theory]
    [MemberData(nameof(Damaged))]
    public void An_account_store_value_that_does_not_decrypt_reads_as_no_accounts_and_the_next_save_keeps_it_aside(string kind)
    {
        var key = rig.Accounts.PreferencesKey!;
        var stored = kind == "foreign" ? Foreign("[" + SignInRig.Account(1, 11, "lost-token").ToJson() + "]") : kind;
        rig.Preferences.SetString(key, stored);

        Assert.Empty(rig.Accounts.GetAccounts()!);
        Assert.Null(rig.Accounts.GetLastUsedAccount());
        // Each read reads the stored value afresh, so each says so.
        Assert.Equal(2, log.Count);
        Assert.All(log, line =>
        {
            Assert.StartsWith("Account store: the stored value cannot be read", line, StringComparison.Ordinal);
            // The marker is cut off before the search, so the check is on the protected content
            // itself.
            Assert.DoesNotContain(stored[SecretStore.Marker.Length..], line, StringComparison.Ordinal);
        });

        rig.Accounts.Save(SignInRig.Account(2, 22, "fresh"));
        Assert.Equal(2, rig.Accounts.GetAccounts()!.Single().GameAccount!.PlayerId.Value);
        var kept = Assert.Single(log, l => l.Contains($"is kept under '{key}_unreadable_", StringComparison.Ordinal));
        // Splitting at the quotes puts the second quoted text at index 3, and that is the key of
        // the copy.
        Assert.Equal(stored, rig.Preferences.GetString(kept.Split('\'')[3]));
    }

    [Fact]
    public void A_single_sign_on_value_that_does_not_decrypt_reads_as_no_tokens()
    {
        var info = new SsoTokenInfo(new UserAccount(new Yelmid(1), null, null, null, null, null, null), new SsoToken("sso-lost", DateTime.UtcNow, null));
        // The JSON inside is sound, so the empty result comes from the failed decryption and not
        // from parsing.
        rig.Preferences.SetString(rig.SsoStore.PreferencesKey!, Foreign("[" + info.ToJson() + "]"));
        Assert.Empty(rig.SsoStore.Get()!);
        Assert.Null(rig.Sso.Get());
        Assert.All(log, line => Assert.StartsWith("Single-sign-on store: the stored value cannot be read", line, StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("sso-lost", StringComparison.Ordinal));
    }

    [Fact]
    public void Entries_left_out_are_counted_in_the_log_without_their_content()
    {
        // The first entry has a number where the token text belongs. It is left out by itself, and
        // the sound entry beside it is still read.
        rig.Preferences.SetString(rig.Accounts.PreferencesKey!, "[{\"yelmis_token\":{\"token\":7}}," + SignInRig.Account(1, 11, "kept").ToJson() + "]");
        Assert.Single(rig.Accounts.GetAccounts()!);
        Assert.Equal("Account store: 1 stored entries could not be read and were left out", Assert.Single(log));
    }

    public static TheoryData<string> Replacing => ["single-sign-on save", "single-sign-on delete", "accounts delete all"];

    // A value that does not open may open again once its key is found: no write or delete leaves it nowhere.
    [Theory]
    [MemberData(nameof(Replacing))]
    public void A_value_that_does_not_decrypt_is_kept_aside_before_a_save_or_a_delete_replaces_it(string change)
    {
        var info = new SsoTokenInfo(new UserAccount(new Yelmid(1), null, null, null, null, null, null), new SsoToken("sso-lost", DateTime.UtcNow, null));
        // The start of the row's name decides which store's key is filled, and the stored JSON
        // below follows that key.
        var key = change.StartsWith("accounts", StringComparison.Ordinal) ? rig.Accounts.PreferencesKey! : rig.SsoStore.PreferencesKey!;
        var stored = Foreign("[" + (key == rig.Accounts.PreferencesKey ? SignInRig.Account(1, 11, "lost-token").ToJson() : info.ToJson()) + "]");
        rig.Preferences.SetString(key, stored);

        switch (change)
        {
            case "single-sign-on save":
                rig.Sso.Save(new SsoTokenInfo(new UserAccount(new Yelmid(2), null, null, null, null, null, null), new SsoToken("sso-new", DateTime.UtcNow, null)));
                Assert.Equal("sso-new", rig.Sso.Get()!.SsoToken!.Token);
                break;
            case "single-sign-on delete":
                // A delete too must first copy a value it cannot open, although nothing new takes
                // its place.
                rig.Sso.Delete();
                Assert.Null(rig.Sso.Get());
                break;
            default:
                rig.Accounts.DeleteAll();
                Assert.Empty(rig.Accounts.GetAccounts()!);
                break;
        }

        // Exactly one copy is expected: the reads after the change must not set anything aside
        // again.
        var kept = Assert.Single(log, l => l.Contains($"is kept under '{key}_unreadable_", StringComparison.Ordinal));
        Assert.Equal(stored, rig.Preferences.GetString(kept.Split('\'')[3]));
    }
}
