using System.Runtime.ExceptionServices;
using Quorvel.Core.JsonUtil;

namespace Kit.Tests.Runtime.Json;

/// <summary>
/// A service reply may hold a number of any length. The forms the reader rewrites for the platform's
/// parser ("1e", "1e-+5") once copied the whole number onto the stack, so two million digits killed the
/// process on a thread with a 1 MB stack.
/// </summary>
public class JsonLongNumberTests
{
    private const int Digits = 2_000_000;
    private const int SmallStack = 1024 * 1024;

    private static string LongDigits(string prefix, string suffix) =>
        prefix + string.Concat(Enumerable.Repeat("1234567890", Digits / 10)) + suffix;

    /// <summary>Runs <paramref name="read"/> on a thread with a 1 MB stack and hands back its outcome.</summary>
    private static T OnSmallStack<T>(Func<T> read)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = read();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        }, SmallStack);
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromMinutes(1)), "the read did not end");
        failure?.Throw();
        return result;
    }

    [Theory]
    [InlineData("", "e", double.PositiveInfinity)]
    [InlineData("-", "e-+5", double.NegativeInfinity)]
    [InlineData("0.", "e", 0.12345678901234568)]
    [InlineData("-0.", "E-+3", -0.00012345678901234567)]
    public void A_two_million_digit_number_in_a_rewritten_form_is_read_on_a_small_stack(string prefix, string suffix, double expected)
    {
        var number = LongDigits(prefix, suffix);
        var text = "[" + number + ",{\"n\":" + number + "}]";

        var (first, skippedToEnd, inObject) = OnSmallStack(() =>
        {
            var reader = new JsonReader(text);
            reader.ReadArrayStart();
            var value = reader.ReadDouble();
            reader.ReadArrayNext();
            reader.IgnoreObject();
            var end = !reader.ReadArrayNext();
            var list = (List<object?>)new JsonReader(text).ReadObject()!;
            return (value, end, ((Dictionary<string, object?>)list[1]!)["n"]);
        });

        Assert.Equal(expected, first!.Value, 15);
        Assert.True(skippedToEnd);
        Assert.Equal(first, inObject);
    }

    [Theory]
    [InlineData("", "e")]
    [InlineData("0.", "e-+")]
    [InlineData("", "e-+5x")]
    public void A_two_million_digit_number_that_is_cut_short_or_followed_by_junk_is_refused_with_the_parse_error(string prefix, string suffix)
    {
        var text = LongDigits(prefix, suffix);

        var error = OnSmallStack(() => Record.Exception(() => new JsonReader(text).ReadDouble()));

        Assert.Equal("Unexpected character after number", Assert.IsType<ParseException>(error).Message);
    }

    [Theory]
    [InlineData("e")]
    [InlineData("e-+5")]
    public void The_loose_readers_take_the_same_long_numbers_on_a_small_stack(string suffix)
    {
        var text = "[" + LongDigits("0.", suffix) + "]";

        var (loose, stepwise) = OnSmallStack(() =>
        {
            var read = Quorvel.Core.JsonUtil.Json.Deserialize(text);
            var strict = Record.Exception(() => JsonStepwise.Deserialize(text));
            return (read, strict);
        });

        // Neither form is a number to the platform: the dictionary reader gives null, the stepwise twin raises.
        Assert.Null(Assert.Single(Assert.IsType<List<object?>>(loose)));
        Assert.IsType<FormatException>(stepwise);
    }
}
