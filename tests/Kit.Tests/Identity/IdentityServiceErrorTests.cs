/*
 * Pins how an identity error is read from JSON, written back and shown as text, together with the
 * table that links server code texts to categories. Reading looks a text up in that table; writing
 * searches it the other way and takes the first text of the category, so a text may change on the
 * way through while its category stays. The JSON form keeps the detail as it is, whereas the text
 * form masks secrets in it.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity;

public class IdentityServiceErrorTests
{
    /// <summary>
    /// Suppresses the null warning only. Inputs that give no error object, such as JSON `null`,
    /// call `Parse` directly.
    /// </summary>
    private static IdentityServiceError Read(string json) => IdentityServiceError.Parse(new JsonReader(json))!;

    /// <summary>
    /// The lookup is case-sensitive: the upper-case spelling of a known text gives Unknown, as an
    /// unlisted one does. An empty or null category counts as a malformed reply instead. The code
    /// is 404 throughout and has no say in the result, as the ServiceError row shows.
    /// </summary>
    [Theory]
    [InlineData("\"yelmis.account.accountNotFound\"", IdentityServiceErrorCategory.NotFound)]
    [InlineData("\"yelmis.auth.accountCreateLimitReached\"", IdentityServiceErrorCategory.ServiceError)]
    [InlineData("\"yelmis.preauthtoken.invalid\"", IdentityServiceErrorCategory.InvalidYelmisToken)]
    [InlineData("\"yelmis.operation.cancel\"", IdentityServiceErrorCategory.Canceled)]
    [InlineData("\"YELMIS.ACCOUNT.ACCOUNTNOTFOUND\"", IdentityServiceErrorCategory.Unknown)]
    [InlineData("\"yelmis.something.new\"", IdentityServiceErrorCategory.Unknown)]
    [InlineData("\"\"", IdentityServiceErrorCategory.RequestParseException)]
    [InlineData("null", IdentityServiceErrorCategory.RequestParseException)]
    public void The_category_text_maps_through_the_server_code_table(string category, IdentityServiceErrorCategory expected)
    {
        Assert.Equal(expected, Read("{\"code\":404,\"category\":" + category + ",\"message\":\"m\"}").Category);
    }

    /// <summary>
    /// The unknown members hold an array and a nested object, and stand before known ones. Skipping
    /// has to consume the whole value, or the members after it would be misread.
    /// </summary>
    [Fact]
    public void An_error_object_reads_its_members_in_any_order_and_skips_unknown_ones()
    {
        var error = Read("{\"trace\":[1,2],\"message\":\"gone\",\"code\":404,\"extra\":{\"a\":[]},\"category\":\"yelmis.account.accountNotFound\"}");

        Assert.Equal(404, error.Code);
        Assert.Equal(IdentityServiceErrorCategory.NotFound, error.Category);
        Assert.Equal("gone", error.Message);
        Assert.Null(error.Detail);
    }

    /// <summary>
    /// A missing category gives Unknown, unlike an explicit null, which is a parse error category.
    /// An empty object still yields an error, while JSON `null` or no reader yields none.
    /// </summary>
    [Fact]
    public void Without_a_category_the_error_is_unknown_with_code_zero()
    {
        var error = Read("{}");
        Assert.Equal(0, error.Code);
        Assert.Equal(IdentityServiceErrorCategory.Unknown, error.Category);
        Assert.Null(IdentityServiceError.Parse(new JsonReader("null")));
        Assert.Null(IdentityServiceError.Parse(null));
    }

    /// <summary>
    /// A string loses its quotes; other kinds are written again without blanks, so `[1, true, "x"]`
    /// becomes `[1,true,"x"]`. JSON `null` turns into the four-letter text, which keeps it apart
    /// from a missing detail, read as a null reference.
    /// </summary>
    [Theory]
    [InlineData("\"text\"", "text")]
    [InlineData("{\"security_challenge_options\": {\"captcha\": {\"id\": \"c\"}}}", "{\"security_challenge_options\":{\"captcha\":{\"id\":\"c\"}}}")]
    [InlineData("[1, true, \"x\"]", "[1,true,\"x\"]")]
    [InlineData("7", "7")]
    [InlineData("false", "false")]
    [InlineData("null", "null")]
    public void A_detail_of_any_kind_is_kept_as_compact_json_and_a_string_as_its_text(string detail, string expected)
    {
        Assert.Equal(expected, Read("{\"category\":\"yelmis.auth.securityChallenge\",\"detail\":" + detail + "}").Detail);
    }

    /// <summary>
    /// Kinds are not converted: the quoted `"404"` is refused as a code, and so is an array in
    /// place of the error object.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":\"404\"}")]
    [InlineData("{\"category\":7}")]
    [InlineData("{\"message\":[]}")]
    [InlineData("[]")]
    public void A_member_of_the_wrong_kind_is_a_parse_error(string json)
    {
        Assert.Throws<ParseException>(() => Read(json));
    }

    /// <summary>
    /// Several texts can share a category, so writing is not the exact reverse of reading.
    /// NotFound, read from `yelmis.account.accountNotFound`, goes out as
    /// `yelmis.gdpr.account.accountNotFound` because that entry comes first. The last four
    /// categories go out as `unknown`.
    /// </summary>
    [Theory]
    [InlineData(IdentityServiceErrorCategory.NotFound, "yelmis.gdpr.account.accountNotFound")]
    [InlineData(IdentityServiceErrorCategory.AuthMethodAlreadyAttached, "yelmis.account.sameProviderExtLoginAlreadyAttached")]
    [InlineData(IdentityServiceErrorCategory.InvalidAuthToken, "yelmis.token.invalid")]
    [InlineData(IdentityServiceErrorCategory.NoConnection, "unknown")]
    [InlineData(IdentityServiceErrorCategory.PreconditionFailure, "unknown")]
    [InlineData(IdentityServiceErrorCategory.RequestParseException, "unknown")]
    [InlineData(IdentityServiceErrorCategory.Unknown, "unknown")]
    public void Writing_gives_the_first_code_text_of_the_category_in_table_order(IdentityServiceErrorCategory category, string code)
    {
        var error = new IdentityServiceError(404, category, "m", null);
        Assert.Equal("{\"code\":404,\"category\":\"" + code + "\",\"message\":\"m\",\"detail\":null}", error.ToJson().ToString());
    }

    /// <summary>
    /// The detail is already compact JSON, so the reformatting done on reading cannot change it.
    /// </summary>
    [Fact]
    public void An_error_written_and_read_back_keeps_its_fields()
    {
        var error = new IdentityServiceError(17, IdentityServiceErrorCategory.SecurityChallenge, "prove it", "{\"a\":1}");
        var read = Read(error.ToJson().ToString());

        Assert.Equal((17, IdentityServiceErrorCategory.SecurityChallenge, "prove it", "{\"a\":1}"), (read.Code, read.Category, read.Message, read.Detail));
    }

    /// <summary>
    /// Masking reaches nested objects as well as the top level. The detail is shown as a string
    /// inside the JSON text, hence the second layer of escaping in the expected value.
    /// </summary>
    [Fact]
    public void The_text_form_hides_secrets_inside_the_detail_but_the_detail_itself_keeps_them()
    {
        var error = Read("{\"category\":\"yelmis.auth.accessDenied\",\"detail\":{\"who\":{\"password\":\"p4ss\"},\"sso_token\":\"s\"}}");

        Assert.Equal("{\"who\":{\"password\":\"p4ss\"},\"sso_token\":\"s\"}", error.Detail);
        Assert.Equal(
            "{\"code\":0,\"category\":\"yelmis.auth.accessDenied\",\"message\":null,\"detail\":\"{\\\"who\\\":{\\\"password\\\":\\\"[Redacted]\\\"},\\\"sso_token\\\":\\\"[Redacted]\\\"}\"}",
            error.ToString());
    }

    /// <summary>
    /// Without JSON to walk, the masking works on the raw text: `token=abc` keeps its key and loses
    /// its value, and a request line with no secret in it passes unchanged.
    /// </summary>
    [Fact]
    public void A_detail_that_is_not_json_shows_all_but_its_secret_values_in_the_text_form()
    {
        var secret = new IdentityServiceError(0, IdentityServiceErrorCategory.Unknown, "m", "token=abc");
        Assert.Equal("{\"code\":0,\"category\":\"unknown\",\"message\":\"m\",\"detail\":\"token=\\\"[Redacted]\\\"\"}", secret.ToString());
        var request = new IdentityServiceError(0, IdentityServiceErrorCategory.RequestParseException, "Null response got.", "Post http://127.0.0.1/yelmis/v2/app/a/account/create");
        Assert.Contains("\"detail\":\"Post http://127.0.0.1/yelmis/v2/app/a/account/create\"", request.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The order matters beyond this test, because writing an error picks the first text of its
    /// category. Adding or moving an entry can therefore change written output, and the counts here
    /// have to follow.
    /// </summary>
    [Fact]
    public void The_code_table_holds_every_server_text_once_in_table_order()
    {
        var table = IdentityServiceUtils.IdentityServiceErrors;
        Assert.Equal(97, table.Count);
        Assert.Equal("yelmis.request.invalidAppId", table.Keys.First());
        Assert.Equal("yelmis.auth.accountCreateLimitReached", table.Keys.Last());
        Assert.Equal(11, table.Values.Count(c => c == IdentityServiceErrorCategory.ServiceError));
        Assert.DoesNotContain(IdentityServiceErrorCategory.NoConnection, table.Values);
    }

    /// <summary>
    /// InvalidAuthToken equals InvalidYelmisToken and Complete equals Canceled in value, so a
    /// category cannot tell which name was used. `CategoryName` has to settle on one of them.
    /// </summary>
    [Fact]
    public void The_values_with_two_names_read_their_first_name()
    {
        Assert.Equal("InvalidYelmisToken", IdentityServiceUtils.CategoryName(IdentityServiceErrorCategory.InvalidAuthToken));
        Assert.Equal("Canceled", IdentityServiceUtils.CategoryName(IdentityServiceErrorCategory.Complete));
        Assert.Equal("NotFound", IdentityServiceUtils.CategoryName(IdentityServiceErrorCategory.NotFound));
        Assert.Equal(68, (int)Enum.GetValues<IdentityServiceErrorCategory>().Max());
    }
}
