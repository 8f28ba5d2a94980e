namespace Platform.Storage;

/// <summary>A store that keeps everything in memory; the default until a host installs a file-backed one, and the store of tests.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);
    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate) values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate) values.Clear();
    }

    public void Save()
    {
    }

    // A value stored under another kind reads as the default, as the engine's store does.
    private T Get<T>(string key, T defaultValue)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) values[key] = value;
    }
}
