using System.Text;
using Quorvel.Core.JsonUtil;
using JsonText = Quorvel.Core.JsonUtil.Json;

namespace Kit.Tests.Runtime.Json;

/// <summary>Seeded random and damaged texts through every reader: they end, and fail only in their own ways.</summary>
public class JsonFuzzTests
{
    private const int Cases = 3000;
    private const string Alphabet = "{}[],:\"\\u0123456789abcdefAEeE.+- \n\ttrueflsn\uFEFFé";

    [Fact]
    public async Task Damaged_texts_never_hang_overflow_or_throw_foreign_errors()
    {
        var work = Task.Run(() =>
        {
            var random = new Random(20261227);
            for (int n = 0; n < Cases; n++)
            {
                string text = Mutate(random, Generate(random, random.Next(6), n % 3 == 0));
                CheckReader(text);
                CheckLoose(text);
                CheckValidator(text);
            }
        });
        // A guard against endless loops only; a healthy run takes a fraction of this.
        await work.WaitAsync(TimeSpan.FromMinutes(2));
    }

    [Fact]
    public void Undamaged_texts_read_alike_in_both_readers_and_pass_the_validator()
    {
        var random = new Random(7);
        for (int n = 0; n < 500; n++)
        {
            string text = Generate(random, random.Next(6), pretty: n % 2 == 0);
            string loose = JsonText.Serialize(JsonText.Deserialize(text));
            Assert.Equal(loose, JsonText.Serialize(new JsonReader(text).ReadObject()));
            new JsonReader(text).IgnoreObject();
            Assert.Equal(text.Replace("\n", "").Replace("\t", ""), new JsonFragment(text).ToString());
        }
    }

    private static void CheckReader(string text)
    {
        foreach (Action<JsonReader> read in new Action<JsonReader>[] { r => r.ReadObject(), r => r.IgnoreObject(), r => r.ReadDictionary() })
        {
            try
            {
                read(new JsonReader(text));
            }
            catch (ParseException)
            {
            }
            catch (ArgumentException e) when (e.GetType() == typeof(ArgumentException)
                && (e.Message.StartsWith("Invalid escape sequence '", StringComparison.Ordinal) || e.Message.StartsWith("Invalid hex character at position ", StringComparison.Ordinal)))
            {
            }
        }
    }

    private static void CheckLoose(string text)
    {
        _ = JsonText.Deserialize(text);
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
                for (int i = random.Next(4); i > 0; i--)
                {
                    json.ObjectKey(RandomText(random));
                    WriteValue(json, random, depth - 1);
                }
                json.ObjectEnd();
                break;
            default:
                json.ArrayBegin(0);
                for (int i = random.Next(4); i > 0; i--)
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
        for (int i = random.Next(6); i > 0; i--)
        {
            sb.Append(random.Next(8) == 0 ? (char)random.Next(0, 0x20) : Alphabet[random.Next(Alphabet.Length)]);
        }
        return sb.ToString();
    }

    private static string Mutate(Random random, string text)
    {
        var sb = new StringBuilder(text);
        switch (random.Next(5))
        {
            case 0:
                // Deep nesting, open or closed.
                int levels = random.Next(100, 5000);
                sb.Insert(0, random.Next(2) == 0 ? "[" : "{\"a\":", levels);
                break;
            case 1:
                sb.Length = random.Next(sb.Length + 1);
                break;
        }
        for (int edits = random.Next(1, 6); edits > 0; edits--)
        {
            int at = random.Next(sb.Length + 1);
            char c = Alphabet[random.Next(Alphabet.Length)];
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
