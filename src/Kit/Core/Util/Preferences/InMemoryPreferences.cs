/*
 * Holds values in six dictionaries, one per kind, and keeps a key in at most one of them. Setters
 * go through Write, which clears the key everywhere through DeleteKey before storing; getters go
 * through Read, which looks only in the map of the requested kind. Writes and deletions raise the
 * changed flag, and Save lowers it without storing anything elsewhere.
 */
namespace Quorvel.Core.Util;

/// <summary>Preferences that live for one run only; one map per value kind, so doubles keep full precision.</summary>
public class InMemoryPreferences : PreferencesBase
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> longs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> doubles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private bool isChanged;

    public override bool IsChanged => isChanged;

    /// <summary>
    /// A value stored as another kind is not converted: after SetLong("a", 5), GetInt("a", 0)
    /// returns 0.
    /// </summary>
    public override int GetInt(string key, int defaultVal) => Read(ints, key, defaultVal);

    public override long GetLong(string key, long defaultVal) => Read(longs, key, defaultVal);

    public override float GetFloat(string key, float defaultVal) => Read(floats, key, defaultVal);

    public override double GetDouble(string key, double defaultVal) => Read(doubles, key, defaultVal);

    public override string? GetString(string key, string? defaultVal) => Read(strings, key, defaultVal);

    /// <summary>
    /// Bools have their own map here, so a value set with SetBool is not visible to GetInt, unlike
    /// in the base class.
    /// </summary>
    public override bool GetBool(string key, bool defaultVal) => Read(bools, key, defaultVal);

    public override void SetInt(string key, int val) => Write(ints, key, val);

    public override void SetLong(string key, long val) => Write(longs, key, val);

    public override void SetFloat(string key, float val) => Write(floats, key, val);

    public override void SetDouble(string key, double val) => Write(doubles, key, val);

    /// <summary>
    /// A null value is stored as an entry, so HasKey is then true and GetString returns null
    /// instead of the caller's default.
    /// </summary>
    public override void SetString(string key, string? val) => Write(strings, key, val);

    public override void SetBool(string key, bool val) => Write(bools, key, val);

    public override bool HasKey(string key) =>
        ints.ContainsKey(key) || longs.ContainsKey(key) || floats.ContainsKey(key)
        || doubles.ContainsKey(key) || strings.ContainsKey(key) || bools.ContainsKey(key);

    /// <summary>
    /// Marks the store changed even when no map held the key.
    /// </summary>
    public override void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ints.Remove(key);
        longs.Remove(key);
        floats.Remove(key);
        doubles.Remove(key);
        strings.Remove(key);
        bools.Remove(key);
        isChanged = true;
    }

    public override void DeleteAll()
    {
        ints.Clear();
        longs.Clear();
        floats.Clear();
        doubles.Clear();
        strings.Clear();
        bools.Clear();
        isChanged = true;
    }

    public override void Save() => isChanged = false;

    private static T Read<T>(Dictionary<string, T> map, string key, T defaultVal) =>
        map.TryGetValue(key, out var value) ? value : defaultVal;

    // A key holds one kind at a time: writing a kind first drops the key from every map.
    private void Write<T>(Dictionary<string, T> map, string key, T val)
    {
        // Must come before the store below, since it removes the key from the target map too; a
        // null key throws here before anything changes.
        DeleteKey(key);
        map[key] = val;
        isChanged = true;
    }
}
