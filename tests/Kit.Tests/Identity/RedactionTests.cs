/*
 * Pins the text that IdentityRedaction.Redact returns for strict JSON, for loose or broken text,
 * and for JSON nested very deep. Expected strings in the two tables are compared whole, so
 * spacing, escapes and number forms outside the hidden values must come through unchanged. Strict
 * JSON is judged by its structure, other text by what follows a secret name, so the same member
 * can come out differently once a closing brace is missing.
 */
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity;

public class RedactionTests
{
    /// <summary>
    /// A hidden scalar becomes a string whatever its kind was, so 12 and true both turn into
    /// "[Redacted]", while null stays null. Names are matched without case and after their escapes
    /// are resolved, yet copied as written: the escaped spelling of token hides its value and keeps
    /// its escape.
    /// </summary>
    [Theory]
    [InlineData("{\"secret\":\"s\"}", "{\"secret\":\"[Redacted]\"}")]
    [InlineData("{\"a\":{\"b\":[{\"token\":\"t\",\"x\":1}]}}", "{\"a\":{\"b\":[{\"token\":\"[Redacted]\",\"x\":1}]}}")]
    [InlineData("{ \"password\" : 12 , \"auth_code\": true }", "{ \"password\" : \"[Redacted]\" , \"auth_code\": \"[Redacted]\" }")]
    // An object under a secret key shows what is not secret in it; an array under one hides its scalars.
    [InlineData("{\"refresh_token\":{\"value\":\"v\"},\"access_token\":[\"a\",2,null]}", "{\"refresh_token\":{\"value\":\"v\"},\"access_token\":[\"[Redacted]\",\"[Redacted]\",null]}")]
    [InlineData("{\"sso_token\":{\"token\":\"t\",\"issued_at\":\"60\"},\"b\":{\"token\":[{\"secret\":1,\"n\":2}]}}", "{\"sso_token\":{\"token\":\"[Redacted]\",\"issued_at\":\"60\"},\"b\":{\"token\":[{\"secret\":\"[Redacted]\",\"n\":2}]}}")]
    [InlineData("{\"password\":{\"verified\":true,\"connected\":false,\"matched_password\":\"VSK_DEVICE\"}}", "{\"password\":{\"verified\":true,\"connected\":false,\"matched_password\":\"VSK_DEVICE\"}}")]
    [InlineData("{\"sso_token\":\"a\",\"email_token\":\"b\"}", "{\"sso_token\":\"[Redacted]\",\"email_token\":\"[Redacted]\"}")]
    [InlineData("{\"to\\u006ben\":\"t\"}", "{\"to\\u006ben\":\"[Redacted]\"}")]
    [InlineData("{\"token\":null,\"Token\":\"keys compare without case\",\"PASSWORD\":1}", "{\"token\":null,\"Token\":\"[Redacted]\",\"PASSWORD\":\"[Redacted]\"}")]
    [InlineData("[1,-2.5e3,\"x\\n\",false,null,{}]", "[1,-2.5e3,\"x\\n\",false,null,{}]")]
    public void Secret_values_are_hidden_at_any_depth_and_everything_else_is_copied_as_it_stands(string json, string expected)
    {
        Assert.Equal(expected, IdentityRedaction.Redact(json));
    }

    /// <summary>
    /// Where a value ends depends on the name before it. After names like token or password it
    /// stops at an ampersand, comma, closing brace or line end, so "a b}c" leaves "}c"; after
    /// Cookie or Authorization it runs through semicolons and spaces to the line end. In the
    /// unclosed sso_token row the value is cut at the first comma, so the start of the inner object
    /// goes with it and "x":1 stays.
    /// </summary>
    [Theory]
    [InlineData("Post http://127.0.0.1:5000/yelmis/v2/app/a/account/create", "Post http://127.0.0.1:5000/yelmis/v2/app/a/account/create")]
    [InlineData("Could not deserialize response Get http://x/y?page=2", "Could not deserialize response Get http://x/y?page=2")]
    [InlineData("token=abc&x=1", "token=\"[Redacted]\"&x=1")]
    [InlineData("{\"token\":\"abc\"", "{\"token\":\"[Redacted]\"")]
    [InlineData("{\"token\":\"abc", "{\"token\":\"[Redacted]\"")]
    [InlineData("{\"token\":\"abc\"} trailing", "{\"token\":\"[Redacted]\"} trailing")]
    [InlineData("{\"a\":1 \"Secret\" : \"abc\"}", "{\"a\":1 \"Secret\" : \"[Redacted]\"}")]
    [InlineData("{\"token\":01}", "{\"token\":\"[Redacted]\"}")]
    [InlineData("{'token':'abc'}", "{'token':\"[Redacted]\"}")]
    [InlineData("{\"sso_token\":{\"token\":\"abc\",\"x\":1", "{\"sso_token\":\"[Redacted]\",\"x\":1")]
    [InlineData("tokens=keep my_token=keep password: abc", "tokens=keep my_token=keep password: \"[Redacted]\"")]
    [InlineData("", "")]
    [InlineData("Cookie: session=abc; csrftoken=xyz", "Cookie: \"[Redacted]\"")]
    [InlineData("Authorization: Bearer abc123secret\nHost: x", "Authorization: \"[Redacted]\"\nHost: x")]
    [InlineData("set-cookie: id=a1; Path=/; HttpOnly\r\nVary: *", "set-cookie: \"[Redacted]\"\r\nVary: *")]
    [InlineData("password=p@ss word&user=me", "password=\"[Redacted]\"&user=me")]
    [InlineData("secret: two words, then=1", "secret: \"[Redacted]\", then=1")]
    [InlineData("token=a b}c", "token=\"[Redacted]\"}c")]
    [InlineData("token=a b\nnext", "token=\"[Redacted]\"\nnext")]
    public void A_text_that_is_not_strict_json_shows_all_but_the_values_after_secret_names(string text, string expected)
    {
        Assert.Equal(expected, IdentityRedaction.Redact(text));
    }

    [Fact]
    public void Nesting_deeper_than_the_reader_allows_still_hides_secret_values()
    {
        // The text is balanced, valid JSON, so its 200 levels of arrays are what sets it apart
        // from the strict cases above.
        var deep = new string('[', 200) + "{\"token\":\"abc\"}" + new string(']', 200);
        var redacted = IdentityRedaction.Redact(deep)!;
        // Only parts of the result are checked, which leaves open what becomes of the brackets
        // around the object.
        Assert.DoesNotContain("abc", redacted, StringComparison.Ordinal);
        Assert.Contains("\"token\":\"[Redacted]\"", redacted, StringComparison.Ordinal);
    }
}
