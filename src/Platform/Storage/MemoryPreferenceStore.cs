namespace Platform.Storage;

/// <summary>A store that keeps everything in memory; the default until a host installs a file-backed one, and the store of tests.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>Guards the values; file-backed stores share it so a save sees one consistent state.</summary>
    protected object Gate { get; } = new();

    /// <summary>True after a change that no <see cref="Save"/> has written yet.</summary>
    protected bool IsDirty { get; set; }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);
    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public bool HasKey(string key)
    {
        lock (Gate) return key is not null && values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        if (key is null) return;
        lock (Gate)
        {
            if (!values.Remove(key)) return;
            IsDirty = true;
            OnChanged();
        }
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            IsDirty = true;
            OnChanged();
        }
    }

    // The gate is re-entrant: the changes take it again, and a file-backed store's copy waits for the whole run.
    public void ChangeTogether(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        lock (Gate) changes();
    }

    public virtual void Save()
    {
        lock (Gate) IsDirty = false;
    }

    /// <summary>After every change, with <see cref="Gate"/> held: a file-backed store schedules its write here.</summary>
    protected virtual void OnChanged()
    {
    }

    /// <summary>A copy of every entry (int, float or string values); the caller holds <see cref="Gate"/>.</summary>
    protected KeyValuePair<string, object>[] Entries() => values.ToArray();

    /// <summary>Replaces every entry; the caller holds <see cref="Gate"/>.</summary>
    protected void ReplaceEntries(IEnumerable<KeyValuePair<string, object>> entries)
    {
        values.Clear();
        foreach (var (key, value) in entries) values[key] = value;
    }

    // A value stored under another kind reads as the default, as the engine's store does.
    private T Get<T>(string key, T defaultValue)
    {
        if (key is null) return defaultValue;
        lock (Gate) return values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            values[key] = value;
            IsDirty = true;
            OnChanged();
        }
    }
}
