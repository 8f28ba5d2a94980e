using System.Globalization;
using Platform.Security;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;

namespace Quorvel.Authentication;

/// <summary>
/// Records kept as one JSON array under one stored key ("{key}_{appId}"), protected at rest by the platform's
/// secret store (the process-wide one unless a store is given its own), one entry per id. Nothing is cached:
/// every call reads the stored value afresh. A value stored in plain form before (a JSON array) is still
/// read; the next write protects it. A protected value that does not open reads as empty and is logged
/// without its content, and the next write replaces it.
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
    }

    /// <summary>The stored key; null when the checks failed.</summary>
    internal string? Key { get; }

    private ISecretProtector Protector => protector ?? SecretStore.Current;

    internal List<T> Read() => preferences is null ? [] : StoredArray.Read(ReadText(), parse, storeName);

    /// <summary>Stores the record in place of every one with its id, or after the others when there is none.</summary>
    internal void Put(T record)
    {
        if (preferences is null)
        {
            return;
        }
        TId id = idOf(record);
        var json = new JsonFragment();
        json.ArrayBegin();
        bool replaced = false;
        foreach (T stored in Read())
        {
            bool same = idOf(stored).Equals(id);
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
        var json = new JsonFragment();
        json.ArrayBegin();
        foreach (T stored in Read())
        {
            if (!idOf(stored).Equals(id))
            {
                json.Write(toJson(stored));
            }
        }
        json.ArrayEnd();
        Store(json.ToString());
    }

    internal void Clear()
    {
        if (preferences is null)
        {
            return;
        }
        preferences.DeleteKey(Key!);
        preferences.Save();
    }

    private string ReadText()
    {
        string text = preferences!.GetString(Key!, string.Empty) ?? string.Empty;
        if (text.Length == 0 || !SecretStore.IsProtected(text))
        {
            return text;
        }
        SecretRead read = Protector.Unprotect(text);
        if (read.HasValue)
        {
            return read.Value!;
        }
        global::Platform.Diagnostics.EngineLog.Warning(
            storeName + ": the stored value cannot be read (" + read.Problem + "); it reads as empty and the next save replaces it");
        return string.Empty;
    }

    // Nothing is stored when the value cannot be protected, never the plain text.
    private void Store(string json)
    {
        if (!Protector.TryProtect(json, out string? protectedText))
        {
            global::Platform.Diagnostics.EngineLog.Error(storeName + ": the value could not be protected and was not stored");
            return;
        }
        preferences!.SetString(Key!, protectedText);
        preferences.Save();
    }
}
