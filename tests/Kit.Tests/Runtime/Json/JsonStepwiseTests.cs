/*
 * Pins JsonStepwise, which parses like the loose reader but raises on bad numbers, and which can
 * write a large value in slices. Its Serializer hands out a sequence and fills the builder while
 * that sequence is enumerated: a null step is a pause, and an exception as a step reports a failed
 * enumeration. A clock that moves on at each reading makes the slicing repeatable without real
 * waiting.
 */
using System.Collections;
using System.Text;
using Quorvel.Core.JsonUtil;
using JsonText = Quorvel.Core.JsonUtil.Json;

namespace Kit.Tests.Runtime.Json;

public class JsonStepwiseTests
{
    /// <summary>Each reading of the clock moves it on by one millisecond.</summary>
    private sealed class SteppedClock : TimeProvider
    {
        private DateTimeOffset now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow()
        {
            now = now.AddMilliseconds(1);
            return now;
        }
    }

    [Theory]
    [InlineData("1.5", 1.5)]
    [InlineData("[-0.25]", -0.25)]
    public void Reads_doubles_only_with_a_point(string text, double expected)
    {
        var value = JsonStepwise.Deserialize(text);
        Assert.Equal(expected, value is List<object?> list ? list[0] : value);
    }

    [Fact]
    public void Reads_like_the_loose_parser_but_raises_on_bad_numbers()
    {
        // Without a point the text is read as a long, which is why 1e5 below is a format error and
        // the twenty-digit number an overflow.
        Assert.Equal(15L, JsonStepwise.Deserialize("15"));
        Assert.Null(JsonStepwise.Deserialize(""));
        Assert.Null(JsonStepwise.Deserialize(null));
        Assert.Equal(new Dictionary<string, object?> { ["a"] = new List<object?> { 1L, "x" } }, JsonStepwise.Deserialize("{\"a\":[1 \"x\"]}"));
        Assert.Throws<FormatException>(() => JsonStepwise.Deserialize("1e5"));
        Assert.Throws<FormatException>(() => JsonStepwise.Deserialize("[12abc]"));
        Assert.Throws<OverflowException>(() => JsonStepwise.Deserialize("99999999999999999999"));
        // A misplaced colon makes the whole result null, with no exception and no partial list.
        Assert.Null(JsonStepwise.Deserialize("[1:2]"));
    }

    [Fact]
    public void One_call_serialize_matches_the_loose_serializer()
    {
        var value = new Dictionary<string, object?> { ["a"] = new List<object?> { 1, "x", null, 2.5 }, ["b"] = new Dictionary<string, object?> { ["c"] = true } };
        var sb = new StringBuilder();
        JsonStepwise.Serialize(value, sb);
        Assert.Equal(JsonText.Serialize(value), sb.ToString());

        // Null writes nothing at all, not even the word null, and leaves earlier content alone.
        var untouched = new StringBuilder("keep");
        JsonStepwise.Serialize(null, untouched);
        Assert.Equal("keep", untouched.ToString());
    }

    [Fact]
    public void Human_readable_objects_break_lines_and_arrays_stay_on_one()
    {
        var value = new Dictionary<string, object?> { ["a"] = 1, ["l"] = new List<object?> { 1, 2 }, ["o"] = new Dictionary<string, object?> { ["k"] = "v" } };
        // With no builder passed in, the serializer supplies its own, which is read through
        // Builder afterwards.
        var serializer = new JsonStepwise.Serializer(value, null) { MakeHumanReadable = true };
        // The empty loop does the work: the text is complete only when the sequence has been run
        // to its end.
        foreach (var _ in serializer.Serialize())
        {
        }

        Assert.Equal("{\n\t\"a\" : 1,\n\t\"l\" : [1,2],\n\t\"o\" : {\n\t\t\"k\" : \"v\"\n\t}\n}", serializer.Builder.ToString());
        Assert.True(serializer.makeHumanReadable);
    }

    [Fact]
    public void A_set_that_is_not_an_indexable_list_is_written_as_text()
    {
        // HashSet has no index access, so it is written as its ToString text in quotes.
        var sb = new StringBuilder();
        JsonStepwise.Serialize(new Dictionary<string, object?> { ["s"] = new HashSet<int> { 1 } }, sb);
        Assert.Equal("{\"s\":\"System.Collections.Generic.HashSet`1[System.Int32]\"}", sb.ToString());
    }

    [Fact]
    public void A_large_value_is_written_in_slices_ending_at_entry_boundaries()
    {
        var value = new Dictionary<string, object?>();
        for (var i = 0; i < 10_000; i++)
        {
            value["k" + i] = i;
        }

        var sb = new StringBuilder();
        var serializer = new JsonStepwise.Serializer(value, sb, new SteppedClock());
        var slices = 0;
        foreach (var step in serializer.Serialize())
        {
            // The longest member, "k9999":9999, has 12 characters, so a tail of 16 always holds
            // the last one whole.
            slices++;
            Assert.Null(step);
            // Every slice ends right after a whole member.
            Assert.Matches("\"k\\d+\":\\d+$", sb.ToString()[Math.Max(0, sb.Length - 16)..]);
        }

        Assert.Equal(JsonText.Serialize(value), sb.ToString());
        // The stepped clock runs out a 5 ms slice every few entries.
        Assert.InRange(slices, 1000, 10_000);
    }

    private sealed class BrokenList : ArrayList
    {
        /// <summary>
        /// The underlying ArrayList is empty, so the 1 in the output can only come from this
        /// enumerator, which throws when asked for a second item.
        /// </summary>
        public override IEnumerator GetEnumerator()
        {
            yield return 1;
            throw new InvalidOperationException("broken");
        }
    }

    [Fact]
    public void A_failing_enumeration_is_handed_out_and_leaves_its_group_open()
    {
        var value = new Dictionary<string, object?> { ["a"] = new BrokenList(), ["b"] = 2 };
        var sb = new StringBuilder();
        var steps = new JsonStepwise.Serializer(value, sb, new SteppedClock()).Serialize().ToList();
        Assert.Contains(steps, s => s is InvalidOperationException { Message: "broken" });
        // The array keeps the 1 already written but gets no closing bracket, and writing goes on
        // with the next member.
        Assert.Equal("{\"a\":[1,\"b\":2}", sb.ToString());
    }
}
