/*
 * Checks the JSON records that identity operations return: challenge options, e-mail and web
 * sign-in results, and account records. The tests parse literal JSON, look at the fields, then
 * compare the written form, which keeps secrets, with the text form, which masks them. Many
 * comparisons are on exact text, so member order and the choice between leaving out a null and
 * writing it are part of what is pinned.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity;

public class OperationResultTests
{
    /// <summary>
    /// Unwrapping passes over `other` and reads only the object under `security_challenge_options`.
    /// Writing does not put that wrapper back, and it leaves out both the unset options and the
    /// null label of the captcha.
    /// </summary>
    [Fact]
    public void Challenge_options_unwrap_from_the_detail_object()
    {
        var options = SecurityChallengeInfo.ParseUnwrapping(new JsonReader(
            "{\"other\":[1],\"security_challenge_options\":{\"email_authcode\":{\"id\":\"e1\",\"label\":\"Email\"},\"captcha\":{\"id\":\"c\"}}}"))!;

        Assert.Equal(("e1", "Email"), (options.EmailAuthId!.Id, options.EmailAuthId.Label));
        Assert.Equal(("c", null), (options.Captcha!.Id, options.Captcha.Label));
        Assert.Null(options.FaceboookId);
        Assert.Null(options.EmailPasswordId);
        Assert.Equal("{\"email_authcode\":{\"id\":\"e1\",\"label\":\"Email\"},\"captcha\":{\"id\":\"c\"}}", options.ToJson().ToString());
    }

    /// <summary>
    /// In the last row the member occurs twice, and the later null replaces the object read before
    /// it. An absent member, JSON `null` and a null reader likewise give null and not an empty
    /// object.
    /// </summary>
    [Theory]
    [InlineData("{\"other\":1}")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("{\"security_challenge_options\":null}")]
    [InlineData("{\"security_challenge_options\":{\"facebook\":{}},\"security_challenge_options\":null}")]
    public void Without_options_unwrapping_gives_none(string json)
    {
        Assert.Null(SecurityChallengeInfo.ParseUnwrapping(new JsonReader(json)));
        Assert.Null(SecurityChallengeInfo.ParseUnwrapping(null));
    }

    /// <summary>
    /// Verification counts as not required unless stated, and the method falls back to Code when it
    /// is missing, null or unrecognised: `sms` is accepted and read as Code, not refused.
    /// </summary>
    [Theory]
    [InlineData("{}", false, VerificationMethod.Code)]
    [InlineData("{\"verification_required\":true,\"method\":\"link\"}", true, VerificationMethod.Link)]
    [InlineData("{\"method\":\"sms\"}", false, VerificationMethod.Code)]
    [InlineData("{\"method\":null}", false, VerificationMethod.Code)]
    public void E_mail_sign_in_start_reads_whether_and_how_to_verify(string json, bool required, VerificationMethod method)
    {
        var result = InitEmailAuthResult.Parse(new JsonReader(json))!;
        Assert.Equal((required, method), (result.RequireVerification, result.VerificationMethod));
    }

    /// <summary>
    /// Unset members are written here with their defaults, as `false`, `code` or `null`, whereas
    /// the challenge options leave them out. Only the text form masks the token.
    /// </summary>
    [Fact]
    public void E_mail_results_always_write_their_members_and_hide_the_token()
    {
        Assert.Equal("{\"verification_required\":false,\"method\":\"code\"}", new InitEmailAuthResult().ToJson().ToString());
        Assert.Equal("{\"email_token\":null}", new VerifyEmailAuthResult().ToJson().ToString());

        var verified = VerifyEmailAuthResult.Parse(new JsonReader("{\"email_token\":\"et\"}"))!;
        Assert.Equal("et", verified.Token);
        Assert.Equal("{\"email_token\":\"[Redacted]\"}", verified.ToString());
    }

    /// <summary>
    /// The unknown member `n` is dropped on reading, so it does not return in the output. The URL
    /// stays readable in the text form while the auth code is masked.
    /// </summary>
    [Fact]
    public void Web_sign_in_details_write_what_is_set_and_hide_the_auth_code()
    {
        var details = WebAuthDetails.Parse(new JsonReader("{\"url\":\"https://x/\",\"auth_code\":\"ac\",\"n\":0}"))!;
        Assert.Equal("{\"url\":\"https://x/\",\"auth_code\":\"ac\"}", details.ToJson().ToString());
        Assert.Equal("{\"url\":\"https://x/\",\"auth_code\":\"[Redacted]\"}", details.ToString());

        var linking = LinkingCodeDetails.Parse(new JsonReader("{\"linking_code\":\"L1\",\"session_id\":\"s\"}"))!;
        Assert.Equal(("L1", "s"), (linking.Code, linking.SessionId));
    }
}

public class AccountResultTests
{
    /// <summary>
    /// Ids and times are quoted numbers, but `app_id` is a bare one. Times count seconds from the
    /// epoch, so `"120"` reads as the epoch plus 120 seconds.
    /// </summary>
    private const string Created =
        "{\"install_credentials\":{\"id\":\"1\",\"secret\":\"sec\"},\"game_account\":{\"app_id\":7,\"player_id\":\"42\"}," +
        "\"yelmis_token\":{\"token\":\"tok\",\"issued_at\":\"60\",\"expires_at\":\"120\"},\"verification_method\":\"link\"}";

    /// <summary>
    /// The verification method is read but not written, so a round trip loses it. It does take part
    /// in equality: the copy differs from the original until the method is set again, after which
    /// both equality and hash code agree.
    /// </summary>
    [Fact]
    public void A_created_account_reads_its_records_and_writes_them_back_without_the_verification_method()
    {
        var account = AccountCreated.Parse(new JsonReader(Created))!;

        Assert.Equal(new InstallCredentials(1, "sec"), account.InstallCredentials);
        Assert.Equal(42, account.GameAccount!.PlayerId.Value);
        Assert.Equal(TimeUtil.Epoch.AddSeconds(120), account.YelmisToken!.ExpiresAt);
        Assert.Equal(VerificationMethod.Link, account.VerificationMethod);
        Assert.Null(account.UserAccount);
        Assert.Null(account.SsoToken);

        var written = account.ToJson().ToString();
        Assert.DoesNotContain("verification_method", written);
        var back = AccountCreated.Parse(new JsonReader(written))!;
        Assert.Null(back.VerificationMethod);
        Assert.NotEqual(account, back);
        back.VerificationMethod = VerificationMethod.Link;
        Assert.Equal(account, back);
        Assert.Equal(account.GetHashCode(), back.GetHashCode());
    }

    /// <summary>
    /// The closing quote in the patterns is deliberate: `sec"` matches the value but not the key
    /// `secret`, and `tok"` matches both `tok` and `ssotok` but no key ending in `token`. The
    /// player id must stay visible, so masking is limited to the secrets.
    /// </summary>
    [Fact]
    public void Account_text_forms_hide_every_secret_and_token()
    {
        var account = AccountCreated.Parse(new JsonReader(Created))!;
        account.SsoToken = new SsoToken("ssotok", TimeUtil.Epoch, null);
        var text = account.ToString();

        Assert.DoesNotContain("sec\"", text);
        Assert.DoesNotContain("tok\"", text);
        Assert.Contains("\"secret\":\"[Redacted]\"", text);
        Assert.Contains("\"player_id\":\"42\"", text);

        var updated = new AccountUpdated(account.GameAccount, account.YelmisToken, null, account.SsoToken, null);
        Assert.DoesNotContain("tok\"", updated.ToString());

        var impersonated = new AccountImpersonated(account.GameAccount, account.YelmisToken);
        Assert.Contains("\"token\":\"[Redacted]\"", impersonated.ToString());
        Assert.DoesNotContain("\"tok\"", impersonated.ToString());
    }

    /// <summary>
    /// Unlike the quoted ids of the other account records, `yelmid` must be a bare number both
    /// ways: `"77"` in quotes throws. The unset password is written as `null`.
    /// </summary>
    [Fact]
    public void The_rollback_account_carries_its_id_as_a_json_number()
    {
        Assert.Throws<ParseException>(() => Draft5Account.Parse(new JsonReader("{\"yelmid\":\"77\"}")));

        var account = Draft5Account.Parse(new JsonReader("{\"yelmid\":77,\"token\":\"t\",\"userId\":\"u\"}"))!;
        Assert.Equal(77, account.Id.Value);
        Assert.Equal("{\"token\":\"t\",\"userId\":\"u\",\"yelmid\":77,\"password\":null}", account.ToJson().ToString());
        Assert.Equal("{\"token\":\"[Redacted]\",\"userId\":\"u\",\"yelmid\":77,\"password\":null}", account.ToString());
    }

    /// <summary>
    /// An id that is not a number, or is missing, gives player 0 without an error, so callers still
    /// get a details object.
    /// </summary>
    [Theory]
    [InlineData("{\"game_account_id\":\"12345\"}", 12345)]
    [InlineData("{\"game_account_id\":\"x\"}", 0)]
    [InlineData("{\"other\":{}}", 0)]
    public void An_attach_conflict_names_the_other_player(string json, long player)
    {
        Assert.Equal(player, AttachConflictDetails.Parse(new JsonReader(json))!.RemotePlayerId.Value);
    }

    /// <summary>
    /// A null record reads as unset and is left out when written, yet inside a record that is set
    /// the missing name appears as `null`. The copy read back equals the first by value.
    /// </summary>
    [Fact]
    public void Account_info_writes_each_record_when_set()
    {
        var info = AccountInfo.Parse(new JsonReader("{\"user_account\":{\"id\":\"5\"},\"game_account\":null}"))!;
        Assert.Null(info.GameAccount);
        Assert.Equal("{\"user_account\":{\"id\":\"5\",\"name\":null}}", info.ToJson().ToString());
        Assert.Equal(info, AccountInfo.Parse(new JsonReader(info.ToJson().ToString())));
    }
}
