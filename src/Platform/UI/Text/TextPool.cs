namespace Platform.UI.Text;

/// <summary>
/// Hands out one string per distinct text, looked up by its characters, so a label fed from a reused
/// character buffer (counters, clocks) allocates only the first time each text shows.
/// </summary>
public static class TextPool
{
    private const int MaxEntries = 8192;
    private static readonly HashSet<string> Pool = new(StringComparer.Ordinal);
    private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> Lookup = Pool.GetAlternateLookup<ReadOnlySpan<char>>();

    public static string Get(ReadOnlySpan<char> chars)
    {
        if (chars.IsEmpty) return string.Empty;
        lock (Pool)
        {
            if (Lookup.TryGetValue(chars, out var found)) return found;
            // Bounded: texts that never repeat must not grow the pool without end.
            if (Pool.Count >= MaxEntries) Pool.Clear();
            var text = chars.ToString();
            Pool.Add(text);
            return text;
        }
    }
}
