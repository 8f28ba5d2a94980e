/*
 * Checks how the JSON envelope around a service reply is read. An http_code from 200 to 299 puts
 * the data member on the left of Result; any other code, or none, puts error_data on the right.
 * Parse hands a text straight to the envelope parser, while the ParseZsr tests go through a client
 * result and take the text from its HTTP response. The last test covers the helpers that read
 * collections.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Net;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.Services;

public class EnvelopeTests
{
    // Each side reads its member as a value text, or "absent" when the envelope had none.
    private static string ReadSide(JsonReader? reader) => reader is null ? "absent" : Json.Serialize(reader.ReadObject());

    /// <summary>
    /// Both sides use the same reader, so just the branch taken by Match tells them apart.
    /// </summary>
    private static QuorvelServiceResponse<string, string>? Parse(string text) =>
        QuorvelServiceResponse<string, string>.Parse(new JsonReader(text), ReadSide, ReadSide);

    /// <summary>
    /// Each row holds the text, the expected http_code and status_code, the side and its value. 299
    /// and 300 mark the upper edge of success. A missing or null code reads as 0 and so counts as
    /// an error, a repeated member keeps its last value, and unknown members are skipped, nested
    /// ones included.
    /// </summary>
    public static TheoryData<string, int, int, string, string> Envelopes => new()
    {
        { "{\"success\":true,\"http_code\":200,\"status_code\":0,\"data\":{\"a\":1}}", 200, 0, "left", "{\"a\":1}" },
        { "{\"http_code\":299,\"data\":[1,2]}", 299, 0, "left", "[1,2]" },
        { "{\"http_code\":200}", 200, 0, "left", "absent" },
        { "{\"http_code\":404,\"status_code\":7,\"error_data\":{\"code\":7},\"data\":{\"a\":1}}", 404, 7, "right", "{\"code\":7}" },
        { "{\"http_code\":300,\"data\":{}}", 300, 0, "right", "absent" },
        { "{\"data\":{\"a\":1},\"error_data\":\"e\"}", 0, 0, "right", "\"e\"" },
        { "{\"http_code\":null,\"error_data\":1}", 0, 0, "right", "1" },
        { "{\"http_code\":200,\"data\":1,\"data\":2}", 200, 0, "left", "2" },
        { "{\"other\":{\"deep\":[1,{\"x\":2}]},\"http_code\":201,\"data\":\"d\"}", 201, 0, "left", "\"d\"" },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void Envelopes_give_data_for_a_2xx_code_and_error_data_otherwise(string text, int httpCode, int statusCode, string side, string value)
    {
        var envelope = Parse(text);
        Assert.NotNull(envelope);
        Assert.Equal(httpCode, envelope.HttpCode);
        Assert.Equal(statusCode, envelope.StatusCode);
        // Joins side and value into one text, such as right:{"code":7}, so that a value on the
        // wrong side fails as well.
        Assert.Equal(side + ":" + value, envelope.Result.Match(left => "left:" + left, right => "right:" + right));
    }

    [Fact]
    public void Top_level_null_is_no_envelope()
    {
        Assert.Null(Parse("null"));
    }

    [Theory]
    [InlineData("{\"http_code\":\"200\"}")]
    [InlineData("{\"http_code\":200,\"data\":")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData("")]
    public void Unreadable_replies_give_no_envelope_without_throwing(string text)
    {
        // The HTTP status is 200 in each case, so the body alone decides. A code written as the
        // text "200" is as unreadable as cut-off JSON.
        var result = new ServiceClientResult<string>(text, null, new BasicWebResponse(200, text, null, null));
        Assert.Null(ServiceUtils.ParseZsr(result, ReadSide, ReadSide));
    }

    [Fact]
    public void Parse_zsr_reads_the_response_text_even_of_a_failed_request()
    {
        var response = new BasicWebResponse(404, "{\"http_code\":404,\"error_data\":{\"m\":\"x\"}}", null, null);
        // A failed request has no value of its own but still carries its response, and the
        // envelope is read from there.
        var failed = new ServiceClientResult<string>(TransportError.InternalError, null, response, "Web request error.", null, false);
        var envelope = ServiceUtils.ParseZsr(failed, ReadSide, ReadSide);
        Assert.Equal("{\"m\":\"x\"}", envelope!.Result.Match(_ => "left", right => right));

        // The cast selects the overload that takes a result rather than a task.
        Assert.Null(ServiceUtils.ParseZsr<string, string, string>((ServiceClientResult<string>?)null, ReadSide, ReadSide));
        // A timeout carries no response, so there is no text to parse.
        Assert.Null(ServiceUtils.ParseZsr(new ServiceClientResult<string>(TransportError.Timeout, null, null, null, null, true), ReadSide, ReadSide));
    }

    [Fact]
    public void Parser_that_gives_up_gives_no_envelope()
    {
        var result = new ServiceClientResult<string>("", null, new BasicWebResponse(200, "{\"http_code\":200,\"data\":\"x\"}", null, null));
        // The data member is a text, so reading it as a number fails, and that failure ends as a
        // null envelope.
        Assert.Null(ServiceUtils.ParseZsr(result, reader => reader!.ReadInt(), ReadSide));
    }

    [Fact]
    public async Task Task_form_applies_to_the_tasks_result()
    {
        // The value of the result is empty while the response holds the envelope, so getting 5
        // shows which of the two is parsed.
        var result = new ServiceClientResult<string>("", null, new BasicWebResponse(200, "{\"http_code\":200,\"data\":5}", null, null));
        var envelope = await ServiceUtils.ParseZsr(Task.FromResult(result), reader => reader!.ReadInt(), ReadSide);
        Assert.Equal(5, envelope!.Result.Match(left => left, _ => -1));
    }

    [Fact]
    public void Read_only_parsers_wrap_what_they_read()
    {
        var list = ServiceUtils.ParseReadOnlyCollection(new JsonReader("[1,2,3]"), r => r.ReadInt()!.Value);
        Assert.Equal([1, 2, 3], list!);
        Assert.Null(ServiceUtils.ParseReadOnlyCollection(new JsonReader("null"), r => r.ReadInt()));
        var map = ServiceUtils.ParseReadOnlyDictionary(new JsonReader("{\"a\":\"x\"}"), r => r.ReadString()!.Value.ToString());
        Assert.Equal("x", map!["a"]);
        // A plain Dictionary could be cast back and changed by the receiver, so the returned map
        // must be of another type.
        Assert.IsNotType<Dictionary<string, string>>(map);
        Assert.Null(ServiceUtils.ParseReadOnlyDictionary(new JsonReader("null"), r => r.ReadString()));
    }
}
