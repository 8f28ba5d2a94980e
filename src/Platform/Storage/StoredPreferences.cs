namespace Platform.Storage;

/// <summary>
/// The process-wide stored preferences, as the engine offers them to game code. The host installs
/// the file-backed store at start-up; until then (and in tests that do not set one) it is in memory.
/// </summary>
public static class StoredPreferences
{
    private static IPreferenceStore current = new MemoryPreferenceStore();

    public static IPreferenceStore Current
    {
        get => Volatile.Read(ref current);
        set => Volatile.Write(ref current, value ?? throw new ArgumentNullException(nameof(value)));
    }
}
