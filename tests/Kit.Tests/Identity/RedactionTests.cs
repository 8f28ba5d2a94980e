using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity;

public class RedactionTests
{
    [Theory]
    [InlineData("{\"secret\":\"s\"}", "{\"secret\":\"[Redacted]\"}")]
    [InlineData("{\"a\":{\"b\":[{\"token\":\"t\",\"x\":1}]}}", "{\"a\":{\"b\":[{\"token\":\"[Redacted]\",\"x\":1}]}}")]
    [InlineData("{ \"password\" : 12 , \"auth_code\": true }", "{ \"password\" : \"[Redacted]\" , \"auth_code\": \"[Redacted]\" }")]
    [InlineData("{\"refresh_token\":{\"value\":\"v\"},\"access_token\":[\"a\"]}", "{\"refresh_token\":\"[Redacted]\",\"access_token\":\"[Redacted]\"}")]
    [InlineData("{\"sso_token\":{\"token\":\"t\",\"issued_at\":\"60\"},\"b\":{\"token\":[{\"secret\":1}]}}", "{\"sso_token\":\"[Redacted]\",\"b\":{\"token\":\"[Redacted]\"}}")]
    [InlineData("{\"sso_token\":\"a\",\"email_token\":\"b\"}", "{\"sso_token\":\"[Redacted]\",\"email_token\":\"[Redacted]\"}")]
    [InlineData("{\"to\\u006ben\":\"t\"}", "{\"to\\u006ben\":\"[Redacted]\"}")]
    [InlineData("{\"token\":null,\"Token\":\"keys compare without case\",\"PASSWORD\":1}", "{\"token\":null,\"Token\":\"[Redacted]\",\"PASSWORD\":\"[Redacted]\"}")]
    [InlineData("[1,-2.5e3,\"x\\n\",false,null,{}]", "[1,-2.5e3,\"x\\n\",false,null,{}]")]
    public void Secret_values_are_hidden_at_any_depth_and_everything_else_is_copied_as_it_stands(string json, string expected)
    {
        Assert.Equal(expected, IdentityRedaction.Redact(json));
    }

    [Theory]
    [InlineData("token=abc")]
    [InlineData("{\"token\":\"abc\"")]
    [InlineData("{\"token\":\"abc\"} trailing")]
    [InlineData("{\"a\":1 \"token\":\"abc\"}")]
    [InlineData("{\"token\":01}")]
    [InlineData("{'token':'abc'}")]
    [InlineData("")]
    public void A_text_that_is_not_strict_json_is_replaced_whole(string text)
    {
        Assert.Equal("[Redacted]", IdentityRedaction.Redact(text));
    }

    [Fact]
    public void Nesting_deeper_than_the_reader_allows_is_replaced_whole()
    {
        string deep = new string('[', 200) + "\"token\"" + new string(']', 200);
        Assert.Equal("[Redacted]", IdentityRedaction.Redact(deep));
    }
}
