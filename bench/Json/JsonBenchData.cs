/*
 * Builds the records once from a fixed seed and keeps them in three forms: the records for the
 * writing benchmarks, and the same document as a string and as UTF-8 bytes for the reading ones.
 * Create draws the records, and the private constructor renders them through WriteKit, so both
 * readers parse text made by the kit's writer. WriteKit and WriteStj must stay in step member for
 * member, and WalkKit and WalkStj must count the same things, or the compared figures no longer
 * stand for equal work.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Quorvel.Core.JsonUtil;

namespace Bench.Json;

/// <summary>
/// Seeded inputs shared by the JSON benchmarks: a tracking batch body (one batch of event records)
/// and a service reply of about 100 kB. Both writers write the same members from the same records.
/// </summary>
public sealed class JsonBenchData
{
    public sealed record EventRecord(string Name, long Timestamp, int Index, string Player, double Duration, bool Daily, string Seed, string[] Tags);

    /// <summary>
    /// Text has to be set before Utf8, which is encoded from it.
    /// </summary>
    private JsonBenchData(string shape, EventRecord[] records)
    {
        Shape = shape;
        Records = records;
        Text = WriteKit(records).ToString();
        Utf8 = Encoding.UTF8.GetBytes(Text);
    }

    public string Shape { get; }

    public EventRecord[] Records { get; }

    public string Text { get; }

    public byte[] Utf8 { get; }

    /// <summary>
    /// Gives the same data on every call for a shape, since the seed depends on the shape alone. A
    /// shape other than "batch" is treated as the reply.
    /// </summary>
    public static JsonBenchData Create(string shape)
    {
        var random = new Random(shape == "batch" ? 11 : 12);
        var count = shape == "batch" ? 40 : 1;
        // A batch returns on the first round with its 40 records. The reply starts at one record
        // and doubles (1, 2, 4, 8 and so on) until its text has at least 100,000 characters. Each
        // round draws all its records anew from the same running generator, so the outcome still
        // depends only on the seed.
        while (true)
        {
            var records = new EventRecord[count];
            for (var i = 0; i < count; i++)
            {
                // The seed text holds quotes, a tab and a non-ASCII letter, so the writers meet
                // characters that need escaping and the readers meet escapes. Next(1, 4) excludes
                // its upper bound, so a record has one to three tags and the tag array is never
                // empty.
                records[i] = new EventRecord(
                    Name: "game_end.success." + random.Next(1000),
                    Timestamp: 1_766_000_000L + random.Next(1_000_000),
                    Index: i,
                    Player: random.NextInt64(1, long.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    Duration: Math.Round(random.NextDouble() * 1000, 3),
                    Daily: random.Next(2) == 0,
                    Seed: "deal \"" + random.Next(399_999) + "\"\twith é",
                    Tags: [.. Enumerable.Range(0, random.Next(1, 4)).Select(t => "tag" + t)]);
            }

            var data = new JsonBenchData(shape, records);
            if (shape == "batch" || data.Text.Length >= 100_000)
            {
                return data;
            }

            count *= 2;
        }
    }

    /// <summary>
    /// Hands back the fragment itself and not its text, so a caller can measure the building with
    /// or without ToString.
    /// </summary>
    public static JsonFragment WriteKit(EventRecord[] records)
    {
        var json = new JsonFragment(false);
        json.ObjectBegin(3);
        json.ObjectKey("batches");
        json.ArrayBegin(1);
        json.ObjectBegin(2);
        json.Put("batchUuid", "0f8fad5b-d9cb-469f-a165-70867728950e");
        json.ObjectKey("records");
        json.ArrayBegin(records.Length);
        foreach (var r in records)
        {
            // Nine is the number of members put below, from ts to index. A member added here
            // belongs in WriteStj too.
            json.ObjectBegin(9);
            json.Put("ts", r.Timestamp);
            json.Put("pid", r.Player);
            json.Put("duration", r.Duration);
            json.Put("daily", r.Daily);
            json.Put("seed", r.Seed);
            json.ObjectKey("tags");
            json.ArrayBegin(r.Tags.Length);
            foreach (var tag in r.Tags)
            {
                json.Write(tag);
            }

            json.ArrayEnd();
            json.PutNull("genus");
            json.Put("yelmtrackEvent", r.Name);
            json.Put("index", r.Index);
            json.ObjectEnd();
        }

        json.ArrayEnd();
        json.ObjectEnd();
        json.ArrayEnd();
        json.Put("appLoadId", "a1b2c3d4");
        json.ObjectEnd();
        return json;
    }

    /// <summary>
    /// Writes one whole document, so the writer must be fresh or reset when it comes in.
    /// </summary>
    public static void WriteStj(Utf8JsonWriter json, EventRecord[] records)
    {
        json.WriteStartObject();
        json.WritePropertyName("batches");
        json.WriteStartArray();
        json.WriteStartObject();
        json.WriteString("batchUuid", "0f8fad5b-d9cb-469f-a165-70867728950e");
        json.WritePropertyName("records");
        json.WriteStartArray();
        foreach (var r in records)
        {
            json.WriteStartObject();
            json.WriteNumber("ts", r.Timestamp);
            json.WriteString("pid", r.Player);
            json.WriteNumber("duration", r.Duration);
            json.WriteBoolean("daily", r.Daily);
            json.WriteString("seed", r.Seed);
            json.WritePropertyName("tags");
            json.WriteStartArray();
            foreach (var tag in r.Tags)
            {
                json.WriteStringValue(tag);
            }

            json.WriteEndArray();
            json.WriteNull("genus");
            json.WriteString("yelmtrackEvent", r.Name);
            json.WriteNumber("index", r.Index);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
        json.WriteEndArray();
        json.WriteString("appLoadId", "a1b2c3d4");
        json.WriteEndObject();
        // The writer holds back bytes until it is flushed; without this the buffer's written count
        // would miss the end of the document.
        json.Flush();
    }

    /// <summary>Visits every token and decodes every number, as a typed parser would.</summary>
    public static double WalkKit(JsonReader reader)
    {
        double sum = 0;
        // Each call consumes exactly one value, with all that is nested in it. The recursion
        // relies on the inner call moving the same reader forward for the outer one.
        switch (reader.Peek())
        {
            case JsonToken.ObjectBegin:
                reader.ReadObjectStart();
                // A null key marks the end of the object. For any other key the value must be read
                // before the next ReadKey.
                while (reader.ReadKey() is { } key)
                {
                    sum += key.EscapedLength + WalkKit(reader);
                }

                break;
            case JsonToken.ArrayBegin:
                reader.ReadArrayStart();
                // An empty array answers false here, so the do loop runs only when there is a
                // first element to read.
                if (reader.ReadArrayInitial())
                {
                    do
                    {
                        sum += WalkKit(reader);
                    }
                    while (reader.ReadArrayNext());
                }

                break;
            case JsonToken.Text:
                sum += reader.ReadString()!.Value.EscapedLength;
                break;
            case JsonToken.Number:
                sum += reader.ReadDouble()!.Value;
                break;
            case JsonToken.True or JsonToken.False:
                sum += reader.ReadBool()!.Value ? 1 : 0;
                break;
            default:
                reader.ReadNull();
                break;
        }

        return sum;
    }

    /// <summary>
    /// Walks the flat token stream without recursion. ValueSpan is the raw token without its quotes
    /// and with escapes left in place, so {"ts":5,"daily":true} gives 2 + 5 + 5 + 1 = 13. Brackets
    /// and null add nothing.
    /// </summary>
    public static double WalkStj(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8);
        double sum = 0;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName or JsonTokenType.String:
                    sum += reader.ValueSpan.Length;
                    break;
                case JsonTokenType.Number:
                    sum += reader.GetDouble();
                    break;
                case JsonTokenType.True or JsonTokenType.False:
                    sum += reader.GetBoolean() ? 1 : 0;
                    break;
            }
        }

        return sum;
    }

    /// <summary>
    /// 64 kB is only the starting size: the buffer grows for a longer document and keeps that size
    /// when its written count is reset.
    /// </summary>
    public static ArrayBufferWriter<byte> NewBuffer() => new(64 * 1024);
}
