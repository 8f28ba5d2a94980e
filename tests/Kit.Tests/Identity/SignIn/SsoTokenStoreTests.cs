/*
 * Checks how single sign-on tokens are kept: a list store under one preferences key, a wrapper
 * that presents that list as a single token, the factory that picks a store, and the JSON of the
 * token record. SignInRig supplies the preferences, the list store (SsoStore) and the wrapper
 * (Sso), which work on the same key. The tests therefore write through one and look through
 * another, or at the raw preferences text. xUnit builds a new instance, and so a new rig, for each
 * test case.
 */
using Platform.Security;
using Quorvel.Authentication;
using Quorvel.Authentication.Impl;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity.SignIn;

public sealed class SsoTokenStoreTests : IDisposable
{
    /// <summary>
    /// Spelled out instead of read from the store, so a changed prefix fails here: tokens already
    /// saved under this key would no longer be found.
    /// </summary>
    private const string Key = "quorvel_sso_tokens_v2_" + SignInRig.AppId;
    private static readonly DateTime T0 = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    private readonly SignInRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The minutes shift the token's time from T0, which is what decides the latest token; the user
    /// number also forms the name, "u1" for 1.
    /// </summary>
    private static SsoTokenInfo Info(long user, string token, int minutes = 0) =>
        new(new UserAccount(new Yelmid(user), "u" + user, null, null, null, null, null), new SsoToken(token, T0.AddMinutes(minutes), null));

    /// <summary>
    /// Lists the tokens in stored order. Call it only while the store is open: Get gives null after
    /// dispose, and Select would throw.
    /// </summary>
    private List<string?> Tokens() => [.. rig.SsoStore.Get()!.Select(i => i.SsoToken!.Token)];

    [Fact]
    public void With_single_sign_on_off_nothing_is_kept()
    {
        var store = new SsoTokenStoreFactory().CreateTokenStore(rig.Preferences, SignInRig.AppId, disableSso: true);
        Assert.IsType<SsoTokenStoreNoOp>(store);
        var singular = new SingularSsoTokenStoreWrappingMultiple(store);
        singular.Save(Info(1, "a"));
        Assert.Null(singular.Get());
        Assert.Empty(rig.Preferences.GetString(Key) ?? string.Empty);
    }

    [Fact]
    public void Without_the_devices_shared_store_the_factory_falls_back_to_the_apps_own_preferences()
    {
        // The shared store of the maker's apps exists only in the Android build; its type is not in this one.
        Assert.False(ReflectionHelper.TryResolveType(SsoTokenStoreFactory.AndroidStoreTypeName, out _));
        var store = Assert.IsType<SsoTokenStorePreferences>(new SsoTokenStoreFactory().CreateTokenStore(rig.Preferences, SignInRig.AppId, disableSso: false));
        Assert.Equal(Key, store.PreferencesKey);
    }

    [Fact]
    public void The_preference_store_replaces_a_known_user_in_place_and_appends_another()
    {
        rig.SsoStore.Save(Info(1, "a"));
        rig.SsoStore.Save(Info(2, "b"));
        // User 1 already stands first, so [a, b] becomes [a2, b] and not [b, a2].
        rig.SsoStore.Save(Info(1, "a2"));
        Assert.Equal(["a2", "b"], Tokens());
        rig.SsoStore.Delete(new Yelmid(1));
        Assert.Equal(["b"], Tokens());
        rig.SsoStore.Delete(new Yelmid(9));
        Assert.Equal(["b"], Tokens());
    }

    [Fact]
    public void Two_saves_through_the_singular_store_leave_only_the_second()
    {
        // The users differ on purpose: the list store alone would append the second one, so a
        // single remaining token shows that the wrapper drops the others.
        rig.Sso.Save(Info(1, "first"));
        rig.Sso.Save(Info(2, "second"));
        Assert.Equal(["second"], Tokens());
        Assert.Equal("second", rig.Sso.Get()!.SsoToken!.Token);
        rig.Sso.Delete();
        Assert.Null(rig.Sso.Get());
    }

    [Theory]
    [InlineData(new[] { 0, 30, 10 }, "t1")]
    [InlineData(new[] { 5, 5 }, "t0")]
    [InlineData(new[] { 3 }, "t0")]
    public void The_singular_store_gives_the_latest_token_ties_keeping_the_first(int[] minutes, string expected)
    {
        for (var i = 0; i < minutes.Length; i++)
        {
            // Separate users keep the saves from replacing one another. Minutes 0, 30, 10 make t1
            // the latest; with 5, 5 neither is later and t0, stored first, wins.
            rig.SsoStore.Save(Info(i + 1, "t" + i, minutes[i]));
        }

        Assert.Equal(expected, rig.Sso.Get()!.SsoToken!.Token);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("[7,null,\"x\"]")]
    public void A_stored_value_without_readable_tokens_reads_as_none(string stored)
    {
        rig.Preferences.SetString(Key, stored);
        // Unreadable content gives an empty list, not null; null is the answer of a disposed
        // store.
        Assert.Empty(rig.SsoStore.Get()!);
        Assert.Null(rig.Sso.Get());
    }

    [Fact]
    public void Tokens_are_kept_protected_and_a_plain_array_from_before_still_reads()
    {
        rig.Preferences.SetString(Key, "[" + Info(1, "plain-sso").ToJson() + "]");
        Assert.Equal(["plain-sso"], Tokens());
        // Saving rewrites the whole list protected, so the older plain token disappears from the
        // stored text too.
        rig.SsoStore.Save(Info(2, "new-sso"));
        var stored = rig.Preferences.GetString(Key)!;
        Assert.True(SecretStore.IsProtected(stored));
        Assert.DoesNotContain("plain-sso", stored, StringComparison.Ordinal);
        Assert.DoesNotContain("new-sso", stored, StringComparison.Ordinal);
        Assert.Equal(["plain-sso", "new-sso"], Tokens());
    }

    [Fact]
    public void After_dispose_the_stores_keep_their_value()
    {
        rig.Sso.Save(Info(1, "a"));
        var before = rig.Preferences.GetString(Key)!;
        // Disposing the wrapper also closes the list store beneath it: reads give null, and saves
        // and deletes through either leave the stored text alone.
        rig.Sso.Dispose();
        Assert.Null(rig.Sso.Get());
        rig.Sso.Save(Info(2, "b"));
        rig.Sso.Delete();
        Assert.Null(rig.SsoStore.Get());
        rig.SsoStore.Save(Info(3, "c"));
        Assert.Equal(before, rig.Preferences.GetString(Key));
    }

    [Fact]
    public void The_token_record_parses_what_it_writes_and_hides_the_token_in_its_text()
    {
        Assert.Null(SsoTokenInfo.Parse(""));
        Assert.Null(SsoTokenInfo.Parse((string?)null));
        var info = Info(4, "tok-sso");
        Assert.Equal(info, SsoTokenInfo.Parse(info.ToJson().ToString()));
        Assert.Equal(info.GetHashCode(), SsoTokenInfo.Parse(info.ToJson().ToString())!.GetHashCode());
        Assert.DoesNotContain("tok-sso", info.ToString(), StringComparison.Ordinal);
        Assert.StartsWith("{\"user_account\":", info.ToJson().ToString(), StringComparison.Ordinal);
        // Without an account the record drops its token as well, so it is never half filled.
        var broken = new SsoTokenInfo(null, new SsoToken("x", T0, null));
        Assert.Null(broken.UserAccount);
        Assert.Null(broken.SsoToken);
    }
}
