/*
 * Converts a board snapshot and a move history to JSON text and back for GamePersistentStore. Both
 * public writers pass a lambda to one private method that owns the buffer and the UTF-8 decoding.
 * Both readers go through Read, which parses the text, hands the root to a mapping lambda and
 * turns parse or type errors into null, so the helpers under it may simply throw. Keys are spelled
 * out separately on each side and must stay equal.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Tavrin.Board.Engine;

/// <summary>
/// The saved game's two JSON texts. They are a stored format: compact, keys in field order,
/// numbers in decimal. The reader takes what the writer writes, skips unknown keys and reads a
/// missing list as empty; anything else it cannot read gives none rather than a half-read record.
/// </summary>
internal static class SavedGameJson
{
    /// <summary>
    /// A snapshot nests four levels (root, list, entry, numbers) and a history three, so 16 leaves
    /// room; deeper text makes the parser throw, which ends as null.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 16 };

    public static string Write(GameShadowBoard board)
    {
        return Write(writer =>
        {
            writer.WriteStartObject();
            writer.WriteStartArray("foundations");
            // A pile of the ace and two of spades becomes {"foundation":[1,2]}. No holder index is
            // stored, so position in the list alone tells which holder an entry belongs to.
            foreach (var f in board.foundations) WriteObject(writer, "foundation", f.foundation);
            writer.WriteEndArray();
            writer.WriteStartArray("tavrins");
            foreach (var t in board.tavrins) WriteObject(writer, "tavrin", t.tavrin);
            writer.WriteEndArray();
            writer.WriteStartArray("tableaus");
            foreach (var t in board.tableaus)
            {
                writer.WriteStartObject();
                WriteNumbers(writer, "closeCards", t.closeCards);
                WriteNumbers(writer, "openCards", t.openCards);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }

    public static string Write(GameActionList list)
    {
        return Write(writer =>
        {
            writer.WriteStartObject();
            writer.WriteStartArray("gameActions");
            // Order matters: undo takes the last entry, so the list is written just as it is held.
            foreach (var a in list.gameActions)
            {
                writer.WriteStartObject();
                writer.WriteNumber("FromCardHolderRawIndex", a.FromCardHolderRawIndex);
                writer.WriteNumber("ToCardHolderRawIndex", a.ToCardHolderRawIndex);
                writer.WriteNumber("CardRawIndex", a.CardRawIndex);
                writer.WriteBoolean("DidBreakHolderStructure", a.DidBreakHolderStructure);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }

    /// <summary>
    /// Checks shape only; counts and card values are left to SavedGameCheck. The text {} therefore
    /// gives a board with three empty lists, not null.
    /// </summary>
    public static GameShadowBoard? ReadShadowBoard(string text) => Read(text, root => new GameShadowBoard
    {
        foundations = Objects(root, "foundations", e => new GameShadowFoundation { foundation = Numbers(e, "foundation") }),
        tavrins = Objects(root, "tavrins", e => new GameShadowTavrin { tavrin = Numbers(e, "tavrin") }),
        tableaus = Objects(root, "tableaus", e => new GameShadowTableau
        {
            closeCards = Numbers(e, "closeCards"),
            openCards = Numbers(e, "openCards"),
        }),
    });

    public static GameActionList? ReadGameActions(string text) => Read(text, root => new GameActionList
    {
        gameActions = Objects(root, "gameActions", e => new GameAction
        {
            FromCardHolderRawIndex = Number(e, "FromCardHolderRawIndex"),
            ToCardHolderRawIndex = Number(e, "ToCardHolderRawIndex"),
            CardRawIndex = Number(e, "CardRawIndex"),
            DidBreakHolderStructure = e.TryGetProperty("DidBreakHolderStructure", out var b) && b.GetBoolean(),
        }),
    });

    private static string Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            body(writer);
        }

        // Must come after the using block: disposing the writer flushes its pending bytes into the
        // buffer, and an earlier read could cut the text short.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteObject(Utf8JsonWriter writer, string key, List<int> numbers)
    {
        writer.WriteStartObject();
        WriteNumbers(writer, key, numbers);
        writer.WriteEndObject();
    }

    private static void WriteNumbers(Utf8JsonWriter writer, string key, List<int> numbers)
    {
        writer.WriteStartArray(key);
        foreach (var n in numbers) writer.WriteNumberValue(n);
        writer.WriteEndArray();
    }

    /// <summary>
    /// The mapping must copy what it needs into plain objects, because the document is disposed on
    /// return and its elements become unusable.
    /// </summary>
    private static T? Read<T>(string text, Func<JsonElement, T> map)
        where T : class
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var document = JsonDocument.Parse(text, ReadOptions);
            return document.RootElement.ValueKind == JsonValueKind.Object ? map(document.RootElement) : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // One wrong value voids the whole record: 1.5 in a number list raises FormatException,
            // a string there InvalidOperationException, broken syntax JsonException.
            return null;
        }
    }

    private static List<T> Objects<T>(JsonElement parent, string key, Func<JsonElement, T> map)
    {
        var list = new List<T>();
        if (!TryGetList(parent, key, out var array)) return list;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new FormatException($"An entry of \"{key}\" is {item.ValueKind}, not an object.");
            list.Add(map(item));
        }

        return list;
    }

    private static List<int> Numbers(JsonElement parent, string key)
    {
        var list = new List<int>();
        if (!TryGetList(parent, key, out var array)) return list;
        foreach (var item in array.EnumerateArray()) list.Add(item.GetInt32());
        return list;
    }

    /// <summary>
    /// A missing key gives 0, but an explicit null throws. For CardRawIndex that 0 is later refused
    /// by SavedGameCheck, which accepts 1 to 52.
    /// </summary>
    private static int Number(JsonElement parent, string key) =>
        parent.TryGetProperty(key, out var value) ? value.GetInt32() : 0;

    /// <summary>
    /// False means the key is absent or null, which the callers turn into an empty list; another
    /// kind throws, so damage is not mistaken for an empty pile.
    /// </summary>
    private static bool TryGetList(JsonElement parent, string key, out JsonElement array)
    {
        if (!parent.TryGetProperty(key, out array) || array.ValueKind == JsonValueKind.Null) return false;
        if (array.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{key}\" is {array.ValueKind}, not a list.");
        return true;
    }
}
