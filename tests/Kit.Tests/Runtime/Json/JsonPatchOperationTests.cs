/*
 * Pins how JSON patch operations are written and parsed, singly through JsonPatchOperation and as
 * lists through JsonPatchOperationUtil. Round trips compare text: an operation is written, the
 * expected text is parsed, and the parsed operation is written again. Member order in the output
 * is therefore part of what is checked, while parsing takes keys in any order.
 */
using Quorvel.Core.JsonUtil;

namespace Kit.Tests.Runtime.Json;

public class JsonPatchOperationTests
{
    /// <summary>
    /// Every row is also parsed, so a null may stand for value or from but not for path, which the
    /// parser refuses.
    /// </summary>
    public static TheoryData<JsonPatchOperation, string> Operations => new()
    {
        { new JsonPatchOperationAdd("/a/b", new JsonFragment("1")), "{\"op\":\"add\",\"path\":\"/a/b\",\"value\":1}" },
        { new JsonPatchOperationRemove("/c"), "{\"op\":\"remove\",\"path\":\"/c\"}" },
        { new JsonPatchOperationReplace("/r", new JsonFragment("{\"k\":[1,2.5]}")), "{\"op\":\"replace\",\"path\":\"/r\",\"value\":{\"k\":[1,2.5]}}" },
        { new JsonPatchOperationCopy("/x", "/y"), "{\"op\":\"copy\",\"from\":\"/x\",\"path\":\"/y\"}" },
        { new JsonPatchOperationMove("/x", "/y"), "{\"op\":\"move\",\"from\":\"/x\",\"path\":\"/y\"}" },
        { new JsonPatchOperationTest("/t", new JsonFragment("\"v\"")), "{\"op\":\"test\",\"path\":\"/t\",\"value\":\"v\"}" },
        { new JsonPatchOperationAdd("/n", null), "{\"op\":\"add\",\"path\":\"/n\",\"value\":null}" },
        { new JsonPatchOperationMove(null, "/y"), "{\"op\":\"move\",\"from\":null,\"path\":\"/y\"}" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Writes_members_in_order_and_reads_them_back(JsonPatchOperation operation, string expected)
    {
        Assert.Equal(expected, operation.ToJson().ToString());
        var parsed = JsonPatchOperation.Parse(new JsonReader(expected));
        // IsType wants the exact class, so a parser that picked the wrong operation with the same
        // members would fail here.
        Assert.IsType(operation.GetType(), parsed);
        Assert.Equal(expected, parsed!.ToJson().ToString());
    }

    /// <summary>
    /// Checked in the writing direction only, since parsing this same text throws
    /// InvalidOperationException.
    /// </summary>
    [Fact]
    public void An_absent_path_is_written_as_null()
    {
        Assert.Equal("{\"op\":\"remove\",\"path\":null}", new JsonPatchOperationRemove(null).ToJson().ToString());
    }

    [Fact]
    public void Writes_a_list_as_an_array()
    {
        var list = new List<JsonPatchOperation> { new JsonPatchOperationAdd("/a/b", new JsonFragment("1")), new JsonPatchOperationRemove("/c") };
        var text = JsonPatchOperationUtil.ToJson(list).ToString();
        Assert.Equal("[{\"op\":\"add\",\"path\":\"/a/b\",\"value\":1},{\"op\":\"remove\",\"path\":\"/c\"}]", text);
        Assert.Equal(text, JsonPatchOperationUtil.ToJson(JsonPatchOperationUtil.Parse(text)).ToString());
        Assert.Equal("null", JsonPatchOperationUtil.ToJson(null).ToString());
    }

    [Fact]
    public void Keys_may_come_in_any_order_and_unknown_keys_are_skipped()
    {
        // The value and path come before op names the kind, so the parser has to keep them until
        // the whole object is read.
        var parsed = JsonPatchOperation.Parse(new JsonReader("{\"value\":{\"k\":[1,2.5]},\"extra\":[1,{}],\"path\":\"/p\",\"op\":\"test\"}"));
        var test = Assert.IsType<JsonPatchOperationTest>(parsed);
        Assert.Equal("/p", test.Path);
        Assert.Equal("{\"k\":[1,2.5]}", test.Value!.ToString());
    }

    /// <summary>
    /// A null element is dropped, not kept as a null entry: the second row has two elements and a
    /// count of 1.
    /// </summary>
    [Theory]
    [InlineData("[]", 0)]
    [InlineData("[{\"op\":\"remove\",\"path\":\"/a\"}, null]", 1)]
    public void Parses_lists(string text, int count)
    {
        Assert.Equal(count, JsonPatchOperationUtil.Parse(text)!.Count);
    }

    [Fact]
    public void Null_gives_no_operation_and_no_list()
    {
        Assert.Null(JsonPatchOperation.Parse(new JsonReader("null")));
        Assert.Null(JsonPatchOperationUtil.Parse("null"));
    }

    /// <summary>
    /// Names of operations are case-sensitive, and a missing op gives the same message with nothing
    /// after the colon.
    /// </summary>
    [Theory]
    [InlineData("{\"op\":\"Add\",\"path\":\"/a\"}", "Unexpected operation type: Add")]
    [InlineData("{\"path\":\"/a\"}", "Unexpected operation type: ")]
    public void An_unknown_op_fails(string text, string message)
    {
        Assert.Equal(message, Assert.ThrowsAny<Exception>(() => JsonPatchOperation.Parse(new JsonReader(text))).Message);
    }

    [Fact]
    public void A_null_op_or_path_fails()
    {
        // A null op is told apart from a missing one by its exception type. An op of the wrong
        // JSON type, as in the last case, fails earlier in the reader with ParseException.
        Assert.Throws<InvalidOperationException>(() => JsonPatchOperation.Parse(new JsonReader("{\"op\":null,\"path\":\"/a\"}")));
        Assert.Throws<InvalidOperationException>(() => JsonPatchOperation.Parse(new JsonReader("{\"op\":\"remove\",\"path\":null}")));
        Assert.Throws<ParseException>(() => JsonPatchOperation.Parse(new JsonReader("{\"op\":1}")));
    }
}
