/*
 * Pins the strict check that a text is exactly one JSON object, given either as members without
 * their braces or as complete text, and contrasts it with the forgiving reader.
 */
using Quorvel.Core.JsonUtil;

namespace Kit.Tests.Runtime.Json;

/// <summary>Stored members are accepted only when they make exactly one JSON object, read to the end.</summary>
public sealed class JsonObjectTextTests
{
    /// <summary>
    /// In the row with "a":1}{"b":2 the braces balance once an outer pair is added, but two objects
    /// result, so it is refused.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("\"a\":1,\"b\":[1,{\"c\":null}]", true)]
    [InlineData("\"a\":\"x\\\"y\"", true)]
    [InlineData("\"counter\":", false)]
    [InlineData("1,2,3", false)]
    [InlineData("\"a\":1}{\"b\":2", false)]
    [InlineData("\"a\":1,", false)]
    [InlineData("\"a\":1 \"b\":2", false)]
    [InlineData(",\"a\":1", false)]
    [InlineData("\"a\":NaN", false)]
    public void Members_count_only_when_they_make_one_whole_object(string members, bool whole)
    {
        Assert.Equal(whole, JsonObjectText.AreMembersOfOneObject(members));
    }

    [Fact]
    public void The_kit_s_forgiving_reader_takes_a_second_object_the_strict_check_refuses()
    {
        // The full name is needed because Json alone means the enclosing namespace here.
        Assert.NotNull(Quorvel.Core.JsonUtil.Json.Deserialize("{\"a\":1}{\"b\":2}"));
        Assert.False(JsonObjectText.IsOneObject("{\"a\":1}{\"b\":2}"));
        Assert.True(JsonObjectText.IsOneObject("{\"a\":1}\n"));
        Assert.False(JsonObjectText.IsOneObject("[1]"));
        Assert.False(JsonObjectText.IsOneObject(null));
    }
}
