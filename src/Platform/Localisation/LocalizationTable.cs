using System.Text.Json;
using Platform.Content;

namespace Platform.Localisation;

/// <summary>The texts of one language: a flat JSON object of key to text.</summary>
public sealed class LocalizationTable
{
    private readonly Dictionary<string, string> texts;

    public LocalizationTable(IReadOnlyDictionary<string, string> texts) =>
        this.texts = new Dictionary<string, string>(texts ?? throw new ArgumentNullException(nameof(texts)), StringComparer.Ordinal);

    public static LocalizationTable Empty { get; } = new(new Dictionary<string, string>());

    public int Count => texts.Count;

    public IEnumerable<string> Keys => texts.Keys;

    /// <summary>Reads a table; a document that is not an object of texts is reported as a <see cref="FormatException"/>.</summary>
    public static LocalizationTable Parse(string json, string source)
    {
        try
        {
            var read = JsonSerializer.Deserialize(json, PlatformJsonContext.Default.DictionaryStringString);
            return read is null ? throw new FormatException($"The localisation table '{source}' is empty.") : new LocalizationTable(read);
        }
        catch (JsonException e)
        {
            throw new FormatException($"The localisation table '{source}' is not an object of texts: {e.Message}", e);
        }
    }

    public bool TryGet(string key, out string text) => texts.TryGetValue(key, out text!);
}
