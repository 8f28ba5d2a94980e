using System.Globalization;
using System.Text.Json;
using Platform.Diagnostics;
using Platform.Files;
using Platform.Time;

namespace Platform.Storage;

/// <summary>
/// The stored preferences kept in one JSON file. A change is written soon after it is made
/// (<see cref="WriteDelay"/>; a burst of changes becomes one write), on a pool thread, so a crash or a
/// kill loses at most that last moment and the frame loop never waits for the disk. Every write goes
/// to a temporary file that is then renamed over the old one, so the file on disk is always one whole
/// state, never part of a <see cref="MemoryPreferenceStore.ChangeTogether"/>. <see cref="Save"/>
/// writes at once (the quit does). A failed write is logged once and tried again every 5 s. An
/// unreadable file gives an empty store; the file is moved aside and the error logged.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore, IDisposable
{
    public const string FileName = "preferences.json";

    /// <summary>How long after a change the store is written when nothing else asks first.</summary>
    public static readonly TimeSpan DefaultWriteDelay = TimeSpan.FromSeconds(0.5);

    private const int FormatVersion = 1;
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(5);

    // One write at a time: the temporary file has one name.
    private readonly Lock writeGate = new();
    private readonly ITimer timer;
    private long changes;
    private bool scheduled;
    private bool failing;
    private bool disposed;

    public FilePreferenceStore(string path)
        : this(path, DefaultWriteDelay, WallClock.Provider)
    {
    }

    /// <summary>A store written <paramref name="writeDelay"/> after a change, timed by <paramref name="timers"/> (tests pass a manual one).</summary>
    public FilePreferenceStore(string path, TimeSpan writeDelay, TimeProvider timers)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(timers);
        if (writeDelay < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(writeDelay), writeDelay, "The write delay cannot be negative.");
        FilePath = Path.GetFullPath(path);
        WriteDelay = writeDelay;
        timer = timers.CreateTimer(static state => ((FilePreferenceStore)state!).WriteScheduled(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        Load();
    }

    /// <summary>The store of the game, in the persistent data folder.</summary>
    public static FilePreferenceStore OpenDefault() => new(Path.Combine(PersistentDataFolder.Path, FileName));

    public string FilePath { get; }

    public TimeSpan WriteDelay { get; }

    private string TempPath => FilePath + ".tmp";

    /// <summary>Writes every entry now, after any write already under way; a failure is logged and the changes stay pending.</summary>
    public override void Save()
    {
        // It would store the changes made so far as if they were all, and wait on a writer that waits on them.
        if (Monitor.IsEntered(Gate)) throw new InvalidOperationException("Save cannot run inside ChangeTogether.");
        Write();
    }

    /// <summary>Writes what is pending and stops the timed writes.</summary>
    public void Dispose()
    {
        lock (Gate)
        {
            if (disposed) return;
            disposed = true;
            scheduled = false;
        }

        timer.Dispose();
        Write();
    }

    protected override void OnChanged()
    {
        changes++;
        Schedule(WriteDelay);
    }

    // Called with Gate held.
    private void Schedule(TimeSpan delay)
    {
        if (scheduled || disposed) return;
        scheduled = true;
        timer.Change(delay, Timeout.InfiniteTimeSpan);
    }

    private void WriteScheduled()
    {
        lock (Gate) scheduled = false;
        Write();
    }

    private void Write()
    {
        lock (writeGate)
        {
            KeyValuePair<string, object>[] entries;
            long written;
            lock (Gate)
            {
                if (!IsDirty && File.Exists(FilePath)) return;
                entries = Entries();
                written = changes;
            }

            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                var bytes = Serialize(entries);
                using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }

                File.Move(TempPath, FilePath, overwrite: true);
                lock (Gate)
                {
                    // A change made while this write ran is still pending, and its own write is scheduled.
                    if (changes == written) IsDirty = false;
                    failing = false;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(TempPath);
                bool first;
                lock (Gate)
                {
                    first = !failing;
                    failing = true;
                    // A full or read-only disk may recover: try again later, logging only the first failure in a row.
                    Schedule(RetryDelay);
                }

                if (first) EngineLog.Exception($"Saving stored preferences to '{FilePath}'", e);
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
