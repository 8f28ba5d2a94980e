using System.Globalization;
using Platform.Security;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;

namespace Quorvel.Authentication;

/// <summary>
/// Records kept as one JSON array under one stored key ("{key}_{appId}"), protected at rest by the platform's
/// secret store (the process-wide one unless a store is given its own), one entry per id. No record is cached:
/// every call reads the stored value afresh. A value stored in plain form before (a JSON array) is still
/// read; the next write protects it. A protected value that does not open reads as empty and is logged
/// without its content; the next write or delete keeps it aside under a key of its own first. A value whose
/// key cannot be reached now (the keyring locked, stopped or still being asked) also reads as empty, and no
/// write replaces it then; the array remembers for the rest of the run that it read so, and from then on never
/// stores a record whose id is not among those stored (one made while the stored ones could not be seen would
/// otherwise be saved over or beside them once the key arrives) until the run itself has removed them all, while
/// the stored ones are still written. A write made while the secret store still asks for its key is read back from memory and stored once it has
/// answered, on the thread pool: the preferences must take writes from any thread, as the engine's do.
/// </summary>
internal sealed class ProtectedRecordArray<T, TId>
    where T : class
    where TId : IEquatable<TId>
{
    private readonly string storeName;
    private readonly ISecretProtector? protector;
    private readonly Func<JsonReader, T?> parse;
    private readonly Func<T, JsonFragment> toJson;
    private readonly Func<T, TId> idOf;
    private readonly PreferencesBase? preferences;

    // The stored place as the secret store knows it, for a write kept until it has its key.
    private readonly (PreferencesBase, string) slot;

    // Set for the rest of the run by a read that could not open the stored value.
    private volatile bool readUnavailable;

    /// <summary>Without preferences, an app id or a key the failed checks are logged and the array stays empty.</summary>
    internal ProtectedRecordArray(
        string storeName, PreferencesBase? preferences, string? appId, string? preferencesKey, ISecretProtector? protector,
        Func<JsonReader, T?> parse, Func<T, JsonFragment> toJson, Func<T, TId> idOf)
    {
        this.storeName = storeName;
        this.protector = protector;
        this.parse = parse;
        this.toJson = toJson;
        this.idOf = idOf;
        var checks = default(MultiPreconditions);
        checks.NotNull(preferences, "preferences");
        checks.NotNullOrEmpty(appId, "appId");
        checks.NotNullOrEmpty(preferencesKey, "preferencesKey");
        if (!checks.IsSuccessful)
        {
            return;
        }

        this.preferences = preferences;
        Key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", preferencesKey, appId);
        slot = (preferences!, Key);
    }

    /// <summary>The stored key; null when the checks failed.</summary>
    internal string? Key { get; }

    private ISecretProtector Protector => protector ?? SecretStore.Current;

    internal List<T> Read() => preferences is null ? [] : StoredArray.Read(ReadText(out _), parse, storeName);

    /// <summary>Stores the record in place of every one with its id, or after the others when there is none.</summary>
    internal void Put(T record)
    {
        if (preferences is null)
        {
            return;
        }

        if (ReadWritable() is not { } current)
        {
            return;
        }

        var id = idOf(record);
        if (HeldBack(current, id))
        {
            return;
        }

        var json = new JsonFragment();
        json.ArrayBegin();
        var replaced = false;
        foreach (var stored in current)
        {
            var same = idOf(stored).Equals(id);
            json.Write(same ? toJson(record) : toJson(stored));
            replaced |= same;
        }

        if (!replaced)
        {
            json.Write(toJson(record));
        }

        json.ArrayEnd();
        Store(json.ToString());
    }

    internal void Remove(TId id)
    {
        if (preferences is null)
        {
            return;
        }

        if (ReadWritable() is not { } current)
        {
            return;
        }

        var json = new JsonFragment();
        json.ArrayBegin();
        var kept = false;
        foreach (var stored in current)
        {
            if (!idOf(stored).Equals(id))
            {
                json.Write(toJson(stored));
                kept = true;
            }
        }

        json.ArrayEnd();
        // Once the run has seen and removed every stored record, a new one stands over or beside none of them.
        if (Store(json.ToString()) != SecretWrite.Refused && !kept)
        {
            readUnavailable = false;
        }
    }

    /// <summary>Stores the record as the only one, in one guarded write: what <see cref="Put"/> refuses, this refuses too.</summary>
    internal void Replace(T record)
    {
        if (preferences is null)
        {
            return;
        }

        if (ReadWritable() is not { } current || HeldBack(current, idOf(record)))
        {
            return;
        }

        var json = new JsonFragment();
        json.ArrayBegin();
        json.Write(toJson(record));
        json.ArrayEnd();
        Store(json.ToString());
    }

    /// <summary>The deliberate delete (a sign-out): it goes through whatever is stored, keeping an unreadable value aside first.</summary>
    internal void Clear()
    {
        if (preferences is null)
        {
            return;
        }

        Protector.Forget(slot);
        KeepAsideIfUnreadable();
        preferences.DeleteKey(Key!);
        preferences.Save();
        readUnavailable = false;
    }

    // A record new to a run that could not read what is stored must not take its place or stand beside it.
    private bool HeldBack(List<T> current, TId id)
    {
        if (!readUnavailable || current.Exists(stored => idOf(stored).Equals(id)))
        {
            return false;
        }

        global::Platform.Diagnostics.EngineLog.Warning(storeName + ": a record made while the stored value could not be read is not stored this run, so the stored ones stay as they are");
        return true;
    }

    // The records as stored, or null when the stored value cannot be reached now and so must not be replaced.
    private List<T>? ReadWritable()
    {
        var text = ReadText(out var status);
        if (status == SecretReadStatus.Unavailable)
        {
            global::Platform.Diagnostics.EngineLog.Warning(storeName + ": the change was not stored, so the stored value that cannot be read now stays as it is");
            return null;
        }

        return StoredArray.Read(text, parse, storeName);
    }

    private string ReadText(out SecretReadStatus status)
    {
        if (Protector.Pending(slot) is { } waiting)
        {
            status = SecretReadStatus.Decrypted;
            return waiting;
        }

        var text = preferences!.GetString(Key!, string.Empty) ?? string.Empty;
        status = text.Length == 0 ? SecretReadStatus.Absent : SecretReadStatus.Plain;
        if (text.Length == 0 || !SecretStore.IsProtected(text))
        {
            return text;
        }

        var read = Protector.Unprotect(text);
        status = read.Status;
        if (read.HasValue)
        {
            return read.Value!;
        }

        if (read.Status == SecretReadStatus.Unavailable)
        {
            readUnavailable = true;
        }

        global::Platform.Diagnostics.EngineLog.Warning(read.Status == SecretReadStatus.Unavailable
            ? storeName + ": the stored value cannot be read now (" + read.Problem + "); it reads as empty and stays as it is"
            : storeName + ": the stored value cannot be read (" + read.Problem + "); it reads as empty and the next save keeps it aside");
        return string.Empty;
    }

    // Nothing is stored when the value cannot be protected, never the plain text.
    private SecretWrite Store(string json)
    {
        var written = Protector.Write(json, slot, StoreProtected);
        switch (written)
        {
            case SecretWrite.Deferred:
                global::Platform.Diagnostics.EngineLog.Info(storeName + ": the change is kept in memory until the secret store has its key, and stored then");
                break;
            case SecretWrite.Refused:
                global::Platform.Diagnostics.EngineLog.Error(storeName + ": the value could not be protected and was not stored");
                break;
        }

        return written;
    }

    // At once, or on the thread pool once the secret store has its key.
    private void StoreProtected(string protectedText)
    {
        KeepAsideIfUnreadable();
        preferences!.SetString(Key!, protectedText);
        preferences.Save();
    }

    private void KeepAsideIfUnreadable()
    {
        var stored = preferences!.GetString(Key!, string.Empty) ?? string.Empty;
        if (SecretStore.IsProtected(stored) && Protector.Unprotect(stored).Status == SecretReadStatus.Unreadable)
        {
            UnreadableSecrets.KeepAside(preferences, Key!, stored);
        }
    }
}
