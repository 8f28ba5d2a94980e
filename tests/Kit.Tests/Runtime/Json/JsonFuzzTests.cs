/*
 * Feeds generated, damaged and extreme texts to the JSON readers and to the checking constructor
 * of `JsonFragment`. `Generate` writes valid text, `Mutate` damages it, and `Hostile` with `Embed`
 * makes long or deep texts directly. The `Check` methods swallow just the exceptions a reader is
 * allowed to raise, so a foreign one fails the test, and time limits catch endless loops. Random
 * generators have fixed seeds, so a failing text comes up again on the next run.
 */
using System.Text;
using Quorvel.Core.JsonUtil;
using JsonText = Quorvel.Core.JsonUtil.Json;

namespace Kit.Tests.Runtime.Json;

/// <summary>Seeded random and damaged texts through every reader: they end, and fail only in their own ways.</summary>
public class JsonFuzzTests
{
    private const int Cases = 3000;
    /// <summary>
    /// Holds JSON's punctuation, hex digits, the letters of true, false and null, blanks, a byte
    /// order mark and a non-ASCII letter, so that random edits often land on something the readers
    /// treat specially.
    /// </summary>
    private const string Alphabet = "{}[],:\"\\u0123456789abcdefAEeE.+- \n\ttrueflsn\uFEFFé";

    [Fact]
    public async Task Damaged_texts_never_hang_overflow_or_throw_foreign_errors()
    {
        // Runs as a task so that the test can stop waiting for a loop that never ends; awaiting it
        // also passes on an exception thrown inside.
        var work = Task.Run(() =>
        {
            var random = new Random(20261227);
            for (var n = 0; n < Cases; n++)
            {
                var text = Mutate(random, Generate(random, random.Next(6), n % 3 == 0));
                CheckReader(text);
                CheckLoose(text);
                CheckValidator(text);
            }
        });
        // A guard against endless loops only; a healthy run takes a fraction of this.
        await work.WaitAsync(TimeSpan.FromMinutes(2));
    }

    [Fact]
    public void Hostile_texts_read_on_a_small_stack_end_and_fail_only_with_each_reader_s_own_errors()
    {
        // Long numbers in the forms the reader rewrites, long strings, broken escapes and deep nesting,
        // each alone and inside an object or an array, on the stack size of a small worker thread.
        var random = new Random(20260320);
        // The texts are made up front on the test's own thread, so the small stack below is used
        // for reading alone.
        var texts = Enumerable.Range(0, 400).Select(_ => Embed(random, Hostile(random))).ToList();
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                foreach (var text in texts)
                {
                    CheckReader(text);
                    CheckLoose(text);
                }
            }
            catch (Exception e)
            {
                // Kept for the test's thread to assert on, because an exception leaving this
                // thread would end the process.
                failure = e;
            }
        }, 1024 * 1024);

        // The thread has a stack of 1 MiB. Overflowing it cannot be caught, so the readers' depth
        // limit has to act well before that.
        thread.Start();

        Assert.True(thread.Join(TimeSpan.FromMinutes(2)), "a read did not end");
        Assert.Null(failure);
    }

    [Theory]
    [InlineData("[", "]", "1")]
    [InlineData("{\"a\":", "}", "1")]
    [InlineData("[{\"k\":", "}]", "null")]
    public void Nesting_to_the_shared_limit_is_read_and_one_level_more_is_refused(string open, string close, string inner)
    {
        // The pair `[{"k":` opens two levels at once. With a limit of 128 it is repeated 64 times,
        // and the text past the limit has 65 pairs, or 130 levels, since this pair cannot go just
        // one further.
        var levelsPerPair = open.Count(c => c is '[' or '{');
        string Nested(int levels) =>
            string.Concat(Enumerable.Repeat(open, levels / levelsPerPair)) + inner + string.Concat(Enumerable.Repeat(close, levels / levelsPerPair));
        var atLimit = Nested(JsonReader.MaxDepth);
        var past = Nested(JsonReader.MaxDepth + levelsPerPair);

        Assert.Equal(JsonText.MaxDepth, JsonReader.MaxDepth);
        Assert.NotNull(new JsonReader(atLimit).ReadObject());
        new JsonReader(atLimit).IgnoreObject();
        Assert.NotNull(JsonText.Deserialize(atLimit));
        Assert.NotNull(JsonStepwise.Deserialize(atLimit));
        Assert.Equal(atLimit, JsonText.Serialize(JsonText.Deserialize(atLimit)));

        // The same excess is reported in three ways: a parse error from `JsonReader`, null from
        // the dictionary reader and a format error from the stepwise one. Skipping a value counts
        // levels just as reading it does.
        Assert.StartsWith("Nesting deeper than 128 levels", Assert.Throws<ParseException>(() => new JsonReader(past).ReadObject()).Message);
        Assert.Throws<ParseException>(() => new JsonReader(past).IgnoreObject());
        Assert.Null(JsonText.Deserialize(past));
        Assert.Throws<FormatException>(() => JsonStepwise.Deserialize(past));
    }

    private static string Hostile(Random random)
    {
        // Values 3 and 4 both fall to the default, so nesting makes up about two fifths of the
        // texts.
        switch (random.Next(5))
        {
            case 0:
                // A long number: integer or fraction mantissa, then an exponent the platform takes or one it does not.
                var mantissa = (random.Next(2) == 0 ? "-" : "") + (random.Next(2) == 0 ? "0." : "") + RandomDigits(random, random.Next(4) == 0 ? random.Next(600_000, 2_000_000) : random.Next(1, 5000));
                string[] exponents = ["", "e", "E", "e-+", "e-+7", "E+12", "e-400", "e999999999", ".5", "e5e"];
                return mantissa + exponents[random.Next(exponents.Length)];
            case 1:
                // A long string, sometimes with an escape cut short or unknown.
                string body = new('x', random.Next(1, 200_000));
                string[] escapes = ["", "\\n", "\\u00e9", "\\u12", "\\u", "\\q", "\\", "\\uZZZZ"];
                // The insertion point is below the body's length, so at least one x follows the
                // escape: a lone backslash becomes the unknown escape `\x` and does not hide the
                // closing quote. One text in eight has no closing quote at all.
                return "\"" + body.Insert(random.Next(body.Length), escapes[random.Next(escapes.Length)]) + (random.Next(8) == 0 ? "" : "\"");
            case 2:
                // A key with a broken escape, followed by its twin.
                var key = "\"k\\u1" + (char)random.Next('0', 'z') + "\"";
                // The twin gives `WalkKeys` two equal keys with the same broken escape to compare,
                // unless an earlier step has already raised the error.
                return "{" + key + ":1," + key + ":[2]}";
            default:
                // Deep nesting of objects and arrays, around the limit or far past it, closed or not.
                var levels = random.Next(3) switch { 0 => JsonReader.MaxDepth, 1 => JsonReader.MaxDepth + 1, _ => random.Next(129, 100_000) };
                var opens = new StringBuilder();
                var closes = new char[levels];
                for (var i = 0; i < levels; i++)
                {
                    var array = random.Next(2) == 0;
                    opens.Append(array ? "[" : "{\"a\":");
                    // Filled from the back, so the closers mirror the openers: the first level
                    // opened gets the last character.
                    closes[levels - 1 - i] = array ? ']' : '}';
                }

                return opens + "0" + (random.Next(4) == 0 ? "" : new string(closes));
        }
    }

    /// <summary>
    /// The text after the value makes the reader carry on once it is done with it, if the value
    /// ends properly.
    /// </summary>
    private static string Embed(Random random, string value) => random.Next(3) switch
    {
        0 => value,
        1 => "{\"v\":" + value + ",\"w\":true}",
        _ => "[1," + value + "]",
    };

    /// <summary>Random digits, repeated in blocks so that millions cost little to make.</summary>
    private static string RandomDigits(Random random, int count)
    {
        // Needs a count of at least 1, as the first digit is set without a check. A count of 2000
        // is put together as 997 + 997 + 6 digits.
        var block = new char[Math.Min(count, 997)];
        for (var i = 0; i < block.Length; i++)
        {
            block[i] = (char)('0' + random.Next(10));
        }

        // A leading digit from 1 to 9 keeps an integer from starting with zero.
        block[0] = (char)('1' + random.Next(9));
        var digits = new StringBuilder(count);
        while (digits.Length < count)
        {
            digits.Append(block, 0, Math.Min(block.Length, count - digits.Length));
        }

        return digits.ToString();
    }

    [Fact]
    public void Undamaged_texts_read_alike_in_both_readers_and_pass_the_validator()
    {
        var random = new Random(7);
        for (var n = 0; n < 500; n++)
        {
            var text = Generate(random, random.Next(6), pretty: n % 2 == 0);
            var loose = JsonText.Serialize(JsonText.Deserialize(text));
            // Compared as serialised text, which spares a deep comparison of two object trees that
            // may use different types.
            Assert.Equal(loose, JsonText.Serialize(new JsonReader(text).ReadObject()));
            new JsonReader(text).IgnoreObject();
            // Control characters inside strings are written as escapes, so the raw newlines and
            // tabs removed here are only those of the pretty layout.
            Assert.Equal(text.Replace("\n", "").Replace("\t", ""), new JsonFragment(text).ToString());
        }
    }

    /// <summary>Every failure the text causes is the reader's parse error, however the text is read.</summary>
    private static void CheckReader(string text)
    {
        // Each way of reading gets a reader of its own, because a reader moves through its text
        // and a failed one would be left somewhere in the middle.
        foreach (var read in new Action<JsonReader>[] { r => r.ReadObject(), r => r.IgnoreObject(), r => r.ReadDictionary(), WalkKeys })
        {
            try
            {
                read(new JsonReader(text));
            }
            catch (ParseException)
            {
            }
        }
    }

    /// <summary>Reads an object as a record reader does: keys compared with names and with each other, values skipped.</summary>
    private static void WalkKeys(JsonReader reader)
    {
        if (!reader.ReadObjectStart())
        {
            return;
        }

        JsonString? previous = null;
        while (reader.ReadKey() is { } key)
        {
            // The result does not matter, only that comparing and measuring a key raises nothing
            // but a parse error. `previous` is used after the reader has moved on, so a key must
            // stay readable beyond its own member.
            _ = key == "a" || key.Length == 1 || (previous is { } p && p == key);
            previous = key;
            // The value has to be skipped before the next `ReadKey`, which would otherwise meet
            // the value instead of a key.
            reader.IgnoreObject();
        }
    }

    /// <summary>The dictionary reader raises only the format error of a broken escape; its stepwise twin only those its numbers, escapes and depth may cause.</summary>
    private static void CheckLoose(string text)
    {
        // The filter asks for exactly `FormatException` with the escape message, so a number that
        // fails to parse must not surface here.
        try
        {
            _ = JsonText.Deserialize(text);
        }
        catch (FormatException e) when (e.GetType() == typeof(FormatException) && e.Message.StartsWith("Invalid \\u escape", StringComparison.Ordinal))
        {
        }

        // `OverflowException` is not derived from `FormatException`, so both are named.
        try
        {
            _ = JsonStepwise.Deserialize(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
        }
    }

    private static void CheckValidator(string text)
    {
        try
        {
            // The filter lets only a plain `ArgumentException` pass as a rejection. Derived types
            // such as `ArgumentOutOfRangeException`, typical of an index past the end of the text,
            // go through and fail the test.
            _ = new JsonFragment(text);
        }
        catch (ArgumentException e) when (e.GetType() == typeof(ArgumentException))
        {
        }
    }

    private static string Generate(Random random, int depth, bool pretty)
    {
        var json = new JsonFragment(pretty);
        WriteValue(json, random, depth);
        return json.ToString();
    }

    private static void WriteValue(JsonFragment json, Random random, int depth)
    {
        // At depth 0 the draw stops at 5, which leaves only scalars and so ends the recursion.
        // Above that, 6 and 7 give an object and 8 an array, three chances in nine for a
        // container.
        switch (random.Next(depth > 0 ? 9 : 6))
        {
            case 0: json.WriteNull(); break;
            case 1: json.Write(random.Next(2) == 0); break;
            case 2: json.Write(random.Next(-1_000_000_000, 1_000_000_000)); break;
            case 3: json.Write(Math.Round((random.NextDouble() - 0.5) * 1e6, random.Next(6))); break;
            case 4: json.Write(RandomText(random)); break;
            case 5: json.Write(random.NextDouble() * Math.Pow(10, random.Next(-30, 30))); break;
            case 6 or 7:
                json.ObjectBegin(0);
                for (var i = random.Next(4); i > 0; i--)
                {
                    // Keys are random, so an object may hold empty keys or the same key twice.
                    json.ObjectKey(RandomText(random));
                    WriteValue(json, random, depth - 1);
                }

                json.ObjectEnd();
                break;
            default:
                json.ArrayBegin(0);
                for (var i = random.Next(4); i > 0; i--)
                {
                    WriteValue(json, random, depth - 1);
                }

                json.ArrayEnd();
                break;
        }
    }

    private static string RandomText(Random random)
    {
        var sb = new StringBuilder();
        for (var i = random.Next(6); i > 0; i--)
        {
            // About one character in eight is a control character below 0x20; the rest include
            // quotes and backslashes. All of these need escaping by the writer.
            sb.Append(random.Next(8) == 0 ? (char)random.Next(0, 0x20) : Alphabet[random.Next(Alphabet.Length)]);
        }

        return sb.ToString();
    }

    private static string Mutate(Random random, string text)
    {
        var sb = new StringBuilder(text);
        // One text in five gets 100 to 4999 extra openers, on both sides of the limit of 128, and
        // one in five is cut, possibly to nothing. The others get only the edits below.
        switch (random.Next(5))
        {
            case 0:
                // Deep nesting, open or closed.
                var levels = random.Next(100, 5000);
                sb.Insert(0, random.Next(2) == 0 ? "[" : "{\"a\":", levels);
                break;
            case 1:
                sb.Length = random.Next(sb.Length + 1);
                break;
        }

        for (var edits = random.Next(1, 6); edits > 0; edits--)
        {
            // May equal the length. An insert then appends, while a replacement or removal matches
            // no case and does nothing, so a text can come through undamaged.
            var at = random.Next(sb.Length + 1);
            var c = Alphabet[random.Next(Alphabet.Length)];
            switch (random.Next(3))
            {
                case 0: sb.Insert(at, c); break;
                case 1 when at < sb.Length: sb[at] = c; break;
                case 2 when at < sb.Length: sb.Remove(at, 1); break;
            }
        }

        return sb.ToString();
    }
}
