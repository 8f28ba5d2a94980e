using System.Globalization;
using System.Text.Json;
using Platform.Diagnostics;
using Platform.Files;
using Platform.Time;

namespace Platform.Storage;

/// <summary>
/// The stored preferences kept in one JSON file. Changes live in memory until <see cref="Save"/>, which
/// writes a temporary file and renames it over the old one, so a crash mid-save leaves the previous state
/// readable. An unreadable file gives an empty store; the file is moved aside and the error logged.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "preferences.json";

    private const int FormatVersion = 1;

    public FilePreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        Load();
    }

    /// <summary>The store of the game, in the persistent data folder.</summary>
    public static FilePreferenceStore OpenDefault() => new(Path.Combine(PersistentDataFolder.Path, FileName));

    public string FilePath { get; }

    private string TempPath => FilePath + ".tmp";

    /// <summary>Writes every entry; a failure is logged and the changes stay pending for the next save.</summary>
    public override void Save()
    {
        lock (Gate)
        {
            if (!IsDirty && File.Exists(FilePath)) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                var bytes = Serialize(Entries());
                using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }

                File.Move(TempPath, FilePath, overwrite: true);
                IsDirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Exception($"Saving stored preferences to '{FilePath}'", e);
                TryDelete(TempPath);
            }
        }
    }

    private void Load()
    {
        lock (Gate)
        {
            // A temporary file left by a crash mid-save is incomplete by definition; the old file holds.
            TryDelete(TempPath);
            if (!File.Exists(FilePath)) return;
            try
            {
                ReplaceEntries(Deserialize(File.ReadAllBytes(FilePath)));
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException)
            {
                EngineLog.Error($"Stored preferences in '{FilePath}' are unreadable and were moved aside: {e.Message}");
                MoveAside();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Stored preferences in '{FilePath}' could not be read; starting empty: {e.Message}");
            }
        }
    }

    private void MoveAside()
    {
        var aside = $"{FilePath}.unreadable-{WallClock.UtcNow:yyyyMMddHHmmss}";
        try
        {
            File.Move(FilePath, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Could not move '{FilePath}' aside to '{aside}': {e.Message}");
        }
    }

    private static byte[] Serialize(KeyValuePair<string, object>[] entries)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteStartObject("entries");
            foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        json.WriteNumber("int", i);
                        break;
                    case float f:
                        // Text keeps NaN and infinities, which JSON numbers cannot hold.
                        json.WriteString("float", f.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        json.WriteString("text", (string)value);
                        break;
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static List<KeyValuePair<string, object>> Deserialize(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no \"entries\" object");
        var result = new List<KeyValuePair<string, object>>();
        foreach (var entry in entries.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"entry \"{entry.Name}\" is not an object");
            object value;
            if (entry.Value.TryGetProperty("int", out var i)) value = i.GetInt32();
            else if (entry.Value.TryGetProperty("float", out var f)) value = float.Parse(f.GetString() ?? string.Empty, NumberStyles.Float, CultureInfo.InvariantCulture);
            else if (entry.Value.TryGetProperty("text", out var t)) value = t.GetString() ?? string.Empty;
            else throw new InvalidDataException($"entry \"{entry.Name}\" has no int, float or text value");
            result.Add(new(entry.Name, value));
        }

        return result;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not delete '{path}': {e.Message}");
        }
    }
}
