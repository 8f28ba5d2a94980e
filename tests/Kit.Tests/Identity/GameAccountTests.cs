/*
 * Pins the JSON forms and equality of GameAccount and UserAccount, along with the provider states
 * a user account holds. Player and Yelmid ids travel as decimal strings, while app and network ids
 * are JSON numbers. Logins form an ordered map with one entry per network, and their order counts
 * in the JSON and in equality. Tests move between Parse, ToJson and Equals to show what survives a
 * round trip.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity;

public class GameAccountTests
{
    [Fact]
    public void A_game_account_reads_ids_as_decimal_text_and_logins_in_order()
    {
        // Of the five logins, the null and the two with only one of their ids are dropped. The
        // last is kept and its unknown member "x" skipped, so networks 47 and 1 remain in that
        // order.
        var account = GameAccount.Parse(
            "{\"app_id\":5,\"player_id\":\"20000000042\",\"active\":true,\"created\":false," +
            "\"logins\":[{\"sn_id\":47,\"yelmid\":\"20000000042\"},null,{\"sn_id\":1},{\"yelmid\":\"3\"},{\"sn_id\":1,\"yelmid\":\"70000000001\",\"x\":[]}]}")!;

        Assert.Equal((5, new Pid(20000000042), true, false), (account.AppId, account.PlayerId, account.Active, account.Created));
        Assert.Equal(
            [new(Snid.YelmisGameAccount, new Yelmid(20000000042)), new(Snid.Facebook, new Yelmid(70000000001))],
            account.Logins!.ToList());
        Assert.Equal(
            "{\"app_id\":5,\"player_id\":\"20000000042\",\"active\":true,\"created\":false," +
            "\"logins\":[{\"sn_id\":47,\"yelmid\":\"20000000042\"},{\"sn_id\":1,\"yelmid\":\"70000000001\"}]}",
            account.ToJson().ToString());
    }

    [Fact]
    public void A_second_login_of_one_network_makes_the_record_unreadable()
    {
        // A repeated network fails the whole record instead of letting one login win, unlike a
        // repeated plain member, where the last value is kept.
        Assert.Throws<ParseException>(() => GameAccount.Parse("{\"logins\":[{\"sn_id\":47,\"yelmid\":\"9\"},{\"sn_id\":47,\"yelmid\":\"10\"}]}"));
    }

    [Fact]
    public void Read_without_logins_the_account_has_no_map_while_a_made_one_has_an_empty_map()
    {
        // A null map means the logins were not given, and it is left out of the JSON; an empty map
        // is written as [].
        var read = GameAccount.Parse("{\"app_id\":5}")!;
        Assert.Null(read.Logins);
        Assert.Equal("{\"app_id\":5,\"player_id\":\"0\",\"active\":false,\"created\":false}", read.ToJson().ToString());
        Assert.Null(GameAccount.Parse("{\"logins\":null}")!.Logins);

        var made = new GameAccount(true, 5, null, new Pid(20000000001), true);
        Assert.Empty(made.Logins!);
        Assert.EndsWith("\"logins\":[]}", made.ToJson().ToString());
        // The two accounts differ only in null against empty logins, and that is enough to make
        // them unequal.
        Assert.NotEqual(read, new GameAccount(false, 5, null, default, false));
    }

    /// <summary>
    /// Ids given as numbers and network ids given as strings are both refused, as is a bare number
    /// in place of a login object.
    /// </summary>
    [Theory]
    [InlineData("{\"player_id\":20000000042}")]
    [InlineData("{\"app_id\":\"5\"}")]
    [InlineData("{\"logins\":[{\"sn_id\":\"47\",\"yelmid\":\"9\"}]}")]
    [InlineData("{\"logins\":[{\"sn_id\":47,\"yelmid\":9}]}")]
    [InlineData("{\"logins\":[5]}")]
    [InlineData("{\"active\":\"true\"}")]
    public void Values_of_the_wrong_kind_are_parse_errors(string json)
    {
        Assert.Throws<ParseException>(() => GameAccount.Parse(json));
    }

    [Fact]
    public void Player_ids_that_do_not_parse_leave_the_id_unset()
    {
        // Text that is no number, or a negative one, is the right JSON kind, so it gives the
        // default id and not a ParseException.
        Assert.Equal(default, GameAccount.Parse("{\"player_id\":\"x\"}")!.PlayerId);
        Assert.Equal(default, GameAccount.Parse("{\"player_id\":\"-5\"}")!.PlayerId);
    }

    [Fact]
    public void Logins_compare_in_order_and_hash_sorted_by_network()
    {
        // Both maps hold the same pairs in opposite orders. The accounts are unequal, yet the hash
        // sorts by network first, so it comes out the same; equal accounts still hash alike, as
        // the hash contract needs.
        var ab = new OrderedDictionary<Snid, Yelmid> { [Snid.Facebook] = new Yelmid(20000000001), [Snid.Steam] = new Yelmid(20000000002) };
        var ba = new OrderedDictionary<Snid, Yelmid> { [Snid.Steam] = new Yelmid(20000000002), [Snid.Facebook] = new Yelmid(20000000001) };
        var first = new GameAccount(true, 5, ab, new Pid(20000000001), false);
        var second = new GameAccount(true, 5, ba, new Pid(20000000001), false);

        Assert.NotEqual(first, second);
        Assert.Equal(first.GetHashCode(), second.GetHashCode());
        Assert.Equal(first, GameAccount.Parse(first.ToJson().ToString()));
    }

    [Fact]
    public void A_user_account_reads_its_provider_states_and_hides_their_tokens()
    {
        // Explicit nulls for name and facebook read as unset, and the members left out do too.
        var user = UserAccount.Parse(
            "{\"id\":\"20000000042\",\"name\":null,\"email\":{\"id\":\"a@x\",\"verified\":true}," +
            "\"siwa\":{\"yelmid\":\"20000000042\",\"verified\":true,\"access_token\":\"acc\",\"refresh_token\":\"ref\"}," +
            "\"google\":{\"yelmid\":\"20000000042\",\"picture\":{\"url\":\"https://p/\"},\"name\":\"G\"},\"facebook\":null}")!;

        Assert.Equal(new Yelmid(20000000042), user.Id);
        Assert.Null(user.Name);
        Assert.Null(user.Facebook);
        Assert.Equal(new EmailState("a@x", true, false), user.Email);
        Assert.Equal(new GoogleState(false, new Yelmid(20000000042), "G"), user.Google);
        Assert.Equal(new SiwaState(true, new Yelmid(20000000042), null, "acc", "ref"), user.Siwa);

        var text = user.ToString();
        Assert.Contains("\"access_token\":\"[Redacted]\"", text);
        Assert.Contains("\"refresh_token\":\"[Redacted]\"", text);
        // The closing quote in the searched text matters: a bare "acc" would also match the member
        // name "access_token" and fail the test.
        Assert.DoesNotContain("acc\"", text);
        Assert.Contains("\"access_token\":\"acc\"", user.ToJson().ToString());
        // The round trip has to go through ToJson, since the text form has lost both tokens.
        Assert.Equal(user, UserAccount.Parse(user.ToJson().ToString()));
    }

    [Fact]
    public void A_user_account_writes_its_id_and_name_always_and_each_state_when_set()
    {
        // Id and name are written even when unset, as "0" and null, but a state that is null
        // leaves no member.
        Assert.Equal("{\"id\":\"0\",\"name\":null}", new UserAccount().ToJson().ToString());
        Assert.Equal(
            "{\"id\":\"20000000001\",\"name\":\"n\",\"password\":{\"verified\":true,\"connected\":true}}",
            new UserAccount(new Yelmid(20000000001), "n", null, null, null, new EmailPassword(true, true, null), null).ToJson().ToString());
    }

    [Fact]
    public void Records_of_different_types_never_compare_equal()
    {
        // Both records hold the same flag, id and name, so only their type keeps them apart.
        var siwa = new SiwaState(true, new Yelmid(20000000001), "n", null, null);
        Assert.False(siwa.Equals(new GoogleState(true, new Yelmid(20000000001), "n")));
        // Here just the access token differs, so tokens take part in equality even though the text
        // form hides them.
        Assert.NotEqual(siwa, new SiwaState(true, new Yelmid(20000000001), "n", "a", null));
    }
}
