/*
 * Collects name and value pairs in the order they are added, repeated names included, and encodes
 * them afresh on each read of the body, so a field added later shows only in a later read.
 */
using System.Text;

namespace Platform.Net;

/// <summary>Form fields encoded as "application/x-www-form-urlencoded" (UTF-8, percent-escaped, "+" for spaces).</summary>
public sealed class WebForm
{
    public const string ContentType = "application/x-www-form-urlencoded";

    private readonly List<KeyValuePair<string, string>> fields = [];

    public void AddField(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        // A null value is kept as empty and goes out as "name=".
        fields.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    /// <summary>The headers the form needs on its request: its content type.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; } =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Type"] = ContentType };

    public byte[] Data
    {
        get
        {
            var text = new StringBuilder();
            foreach (var (name, value) in fields)
            {
                // Each field writes at least "=", so a non-zero length means one came before, even
                // with an empty name.
                if (text.Length > 0) text.Append('&');
                text.Append(Escape(name)).Append('=').Append(Escape(value));
            }

            return Encoding.UTF8.GetBytes(text.ToString());
        }
    }

    /// <summary>
    /// Escaping must come first: a literal plus is "%2B" by then, so "a b+c" gives "a+b%2Bc".
    /// </summary>
    private static string Escape(string value) => Uri.EscapeDataString(value).Replace("%20", "+", StringComparison.Ordinal);
}
