using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity;

public class OperationResultTests
{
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

    [Fact]
    public void E_mail_results_always_write_their_members_and_hide_the_token()
    {
        Assert.Equal("{\"verification_required\":false,\"method\":\"code\"}", new InitEmailAuthResult().ToJson().ToString());
        Assert.Equal("{\"email_token\":null}", new VerifyEmailAuthResult().ToJson().ToString());

        var verified = VerifyEmailAuthResult.Parse(new JsonReader("{\"email_token\":\"et\"}"))!;
        Assert.Equal("et", verified.Token);
        Assert.Equal("{\"email_token\":\"[Redacted]\"}", verified.ToString());
    }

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
