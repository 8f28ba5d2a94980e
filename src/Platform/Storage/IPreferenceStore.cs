namespace Platform.Storage;

/// <summary>The engine's key-value store of stored preferences: three kinds, explicit save.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>
    /// Makes the changes <paramref name="changes"/> makes (on this thread) one change: a write to storage
    /// holds all of them or none, so related keys are never stored half old, half new.
    /// </summary>
    void ChangeTogether(Action changes);

    /// <summary>Writes pending changes to storage; unsaved changes are lost at a crash.</summary>
    void Save();
}
