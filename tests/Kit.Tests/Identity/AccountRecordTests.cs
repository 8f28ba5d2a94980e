/*
 * Pins how the identity records read and write JSON, compare, and print. Parse takes text or a
 * JsonReader and raises ParseException for a value of the wrong JSON kind, while a string of the
 * right kind that makes no sense mostly leaves its field unset. ToJson writes real secrets, for
 * sending or storing, and ToString swaps them for "[Redacted]". Several tests therefore parse what
 * ToJson wrote, or compare the two text forms.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity;

public class AccountRecordTests
{
    /// <summary>
    /// One minute past the Unix epoch, so it is written as "60" in the JSON below.
    /// </summary>
    private static readonly DateTime At60 = new(1970, 1, 1, 0, 1, 0, DateTimeKind.Utc);

    [Fact]
    public void Install_credentials_read_their_id_from_a_json_string()
    {
        var credentials = InstallCredentials.Parse("{\"id\":\"12345\",\"secret\":\"s3\"}")!;

        Assert.Equal(12345, credentials.Identifier);
        Assert.Equal("s3", credentials.Secret);
        // ToJson must carry the real secret, or the credentials could not be sent or read back;
        // ToString is the form for logs.
        Assert.Equal("{\"id\":\"12345\",\"secret\":\"s3\"}", credentials.ToJson().ToString());
        Assert.Equal("{\"id\":\"12345\",\"secret\":\"[Redacted]\"}", credentials.ToString());
    }

    [Fact]
    public void An_id_that_is_a_json_number_is_a_parse_error_and_one_that_is_not_a_number_is_left_unset()
    {
        // The JSON kind is checked before the content: the number 12345 throws, but the string
        // "abc" passes the kind check and leaves the id at 0.
        Assert.Throws<ParseException>(() => InstallCredentials.Parse("{\"id\":12345,\"secret\":\"s\"}"));
        Assert.Equal(0, InstallCredentials.Parse("{\"id\":\"abc\",\"secret\":\"s\"}")!.Identifier);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    public void Absent_empty_or_null_text_gives_no_record(string? text)
    {
        Assert.Null(InstallCredentials.Parse(text));
        Assert.Null(YelmisToken.Parse(text));
        Assert.Null(EmailState.Parse(text));
    }

    /// <summary>
    /// The cases cover a root that is not an object, a token that is not a string, contexts that
    /// are not an array of strings, and a time given as a number where a string is needed.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("{\"token\":5}")]
    [InlineData("{\"token\":\"t\",\"auth_context\":\"SSO\"}")]
    [InlineData("{\"token\":\"t\",\"auth_context\":[1]}")]
    [InlineData("{\"issued_at\":60}")]
    public void A_value_of_the_wrong_kind_is_a_parse_error(string text)
    {
        Assert.Throws<ParseException>(() => YelmisToken.Parse(text));
    }

    [Fact]
    public void Google_play_games_is_written_gpg_and_read_gg()
    {
        // The written and read tables differ for this method. "GPG" is what goes out, but reading
        // "GPG" gives QuorvelSso and only "GG" gives GooglePlayGames, so this login does not
        // survive a round trip through its own JSON.
        var login = new LoginCredentials(AuthenticationMethod.GooglePlayGames, "g1", null);
        Assert.Equal("{\"type\":\"GPG\",\"id\":\"g1\"}", login.ToJson().ToString());

        Assert.Equal(AuthenticationMethod.QuorvelSso, LoginCredentials.Parse(new JsonReader("{\"type\":\"GPG\"}"))!.Type);
        Assert.Equal(AuthenticationMethod.GooglePlayGames, LoginCredentials.Parse(new JsonReader("{\"type\":\"GG\"}"))!.Type);
    }

    [Fact]
    public void A_security_login_reads_its_own_table_and_compares_by_identity()
    {
        var read = SecurityLoginCredentials.Parse(new JsonReader("{\"type\":\"CAPTCHA\",\"id\":\"c\",\"secret\":\"x\"}"))!;
        Assert.Equal(SecurityLoginType.Captcha, read.Type);
        Assert.Equal("{\"type\":\"CAPTCHA\",\"id\":\"c\",\"secret\":\"[Redacted]\"}", read.ToString());
        // The values match, yet the instances differ: this record has no value equality, unlike
        // the tokens and provider states.
        Assert.NotEqual(read, new SecurityLoginCredentials(SecurityLoginType.Captcha, "c", "x"));
        // 9 is outside the enum, so the type is written as empty text; the null id and secret are
        // left out.
        Assert.Equal("{\"type\":\"\"}", new SecurityLoginCredentials((SecurityLoginType)9, null, null).ToJson().ToString());
    }

    [Fact]
    public void A_token_with_only_its_text_and_issue_time_reads_with_the_rest_unset()
    {
        var token = YelmisToken.Parse("{\"token\":\"abc\",\"issued_at\":\"60\"}")!;

        Assert.Equal("abc", token.Token);
        Assert.Equal(At60, token.IssuedAt);
        Assert.Equal(DateTime.MinValue, token.ExpiresAt);
        Assert.Empty(token.AuthenticationContexts);
        // An unset expiry is DateTime.MinValue, which is written as -62135596800, the seconds from
        // the epoch back to year 1.
        Assert.Equal(
            "{\"token\":\"abc\",\"issued_at\":\"60\",\"expires_at\":\"-62135596800\",\"auth_context\":[]}",
            token.ToJson().ToString());
    }

    [Fact]
    public void A_time_that_does_not_parse_or_is_null_leaves_the_field()
    {
        // Each time comes twice. The second value, "soon" or null, cannot be read, so the first
        // one stays instead of being reset.
        var token = YelmisToken.Parse("{\"issued_at\":\"60\",\"issued_at\":\"soon\",\"expires_at\":\"120\",\"expires_at\":null}")!;
        Assert.Equal(At60, token.IssuedAt);
        Assert.Equal(At60.AddSeconds(60), token.ExpiresAt);
    }

    [Fact]
    public void Contexts_drop_unknown_texts_nulls_and_the_legacy_anonymous_method()
    {
        // LegacyAnon is written as "ANON" but dropped on reading, so only Facebook is left after
        // the round trip.
        var written = new YelmisToken("t", At60, At60, [AuthenticationMethod.LegacyAnon, AuthenticationMethod.Facebook]);
        Assert.Contains("\"auth_context\":[\"ANON\",\"FB\"]", written.ToJson().ToString());

        var read = YelmisToken.Parse(written.ToJson().ToString())!;
        Assert.Equal([AuthenticationMethod.Facebook], read.AuthenticationContexts);

        // Null and "NOPE" are skipped without failing the token.
        var mixed = SsoToken.Parse("{\"token\":\"s\",\"auth_context\":[\"GG\",null,\"NOPE\",\"SIWA\"]}")!;
        Assert.True(mixed.AuthenticationContexts.SetEquals([AuthenticationMethod.GooglePlayGames, AuthenticationMethod.SignInWithApple]));
    }

    /// <summary>
    /// The limit includes exactly 1.0 second and works in both directions, as -1.5 shows.
    /// </summary>
    [Theory]
    [InlineData(0.9, true)]
    [InlineData(1.0, true)]
    [InlineData(1.5, false)]
    [InlineData(-1.5, false)]
    public void Tokens_are_equal_when_their_times_are_at_most_a_second_apart(double seconds, bool equal)
    {
        // The contexts are listed in opposite orders on purpose: they compare as a set.
        var a = new YelmisToken("t", At60, At60.AddHours(1), [AuthenticationMethod.Facebook, AuthenticationMethod.Line]);
        var b = new YelmisToken("t", At60.AddSeconds(seconds), At60.AddHours(1).AddSeconds(seconds), [AuthenticationMethod.Line, AuthenticationMethod.Facebook]);
        var c = new SsoToken("t", At60, null);
        var d = new SsoToken("t", At60.AddSeconds(seconds), null);

        Assert.Equal(equal, a.Equals(b));
        Assert.Equal(equal, c.Equals(d));
        // Times stay out of the hash, so close tokens always land in one bucket.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.Equal(c.GetHashCode(), d.GetHashCode());
    }

    [Fact]
    public void Tokens_of_different_kinds_texts_or_contexts_differ()
    {
        var token = new YelmisToken("t", At60, At60, null);
        // Token text is compared with case, so "t" and "T" differ.
        Assert.NotEqual(token, new YelmisToken("T", At60, At60, null));
        Assert.NotEqual(token, new YelmisToken("t", At60, At60, [AuthenticationMethod.Steam]));
        Assert.False(token.Equals((object)new SsoToken("t", At60, null)));
    }

    [Fact]
    public void A_token_made_without_its_text_stores_nothing()
    {
        // Without text the other arguments are discarded too, so a token that has no text cannot
        // look issued or carry contexts.
        var token = new YelmisToken(null, At60, At60, [AuthenticationMethod.Steam]);
        Assert.Null(token.Token);
        Assert.Equal(DateTime.MinValue, token.IssuedAt);
        Assert.Empty(token.AuthenticationContexts);

        Assert.Null(new SsoToken(null, At60, null).Token);
        // EmailState follows the same rule: a null id drops both flags.
        Assert.Equal(new EmailState(), new EmailState(null, true, true));
    }

    [Fact]
    public void Token_text_forms_hide_the_token()
    {
        Assert.Equal(
            "{\"token\":\"[Redacted]\",\"issued_at\":\"60\",\"auth_context\":[\"SSO\"]}",
            new SsoToken("sso-secret", At60, [AuthenticationMethod.QuorvelSso]).ToString());
        Assert.DoesNotContain("abc", new YelmisToken("abc", At60, At60, null).ToString());
    }

    /// <summary>
    /// Names must match a member exactly, and "3" is taken as the member's value. Wrong case and
    /// comma lists, which Enum.TryParse could accept, give null, and the rest of the record is
    /// still read.
    /// </summary>
    [Theory]
    [InlineData("\"VSK_DEVICE\"", PasswordType.VSK_DEVICE)]
    [InlineData("\"3\"", PasswordType.MARLO_TEMP)]
    [InlineData("\"vsk_device\"", null)]
    [InlineData("\"VSK_DEVICE, VSK_CUSTOM\"", null)]
    [InlineData("null", null)]
    public void Matched_password_reads_exact_member_names_or_a_decimal_value(string value, PasswordType? expected)
    {
        var read = EmailPassword.Parse("{\"verified\":true,\"matched_password\":" + value + "}")!;
        Assert.Equal(expected, read.MatchedPassword);
        Assert.True(read.Verified);
    }

    [Fact]
    public void Email_password_writes_the_member_name_only_when_set()
    {
        Assert.Equal("{\"verified\":false,\"connected\":true}", new EmailPassword(false, true, null).ToJson().ToString());
        Assert.Equal(
            "{\"verified\":true,\"connected\":false,\"matched_password\":\"VSK_CUSTOM\"}",
            new EmailPassword(true, false, PasswordType.VSK_CUSTOM).ToJson().ToString());
    }

    [Fact]
    public void Facebook_state_skips_connected_and_unknown_members()
    {
        // The nested picture value has to be skipped as a whole for the reader to reach "name"
        // after it. "connected" is not kept, so it is missing when the state is written.
        var state = FacebookState.Parse("{\"connected\":true,\"verified\":true,\"picture\":{\"url\":[1,{}]},\"name\":\"F\"}")!;
        Assert.Equal(new FacebookState(true, "F"), state);
        Assert.Equal("{\"verified\":true,\"name\":\"F\"}", state.ToJson().ToString());
        Assert.Equal("{\"verified\":false}", new FacebookState().ToJson().ToString());
    }

    [Fact]
    public void A_member_that_comes_twice_keeps_its_last_value()
    {
        // The second id replaces the first, but the later null does not clear verified, which
        // stays true.
        var state = EmailState.Parse("{\"id\":\"a@x\",\"verified\":true,\"id\":\"b@x\",\"verified\":null}")!;
        Assert.Equal(new EmailState("b@x", true, false), state);
    }
}
