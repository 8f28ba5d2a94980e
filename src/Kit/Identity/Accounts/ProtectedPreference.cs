using Platform.Security;
using Quorvel.Core.Util;

namespace Quorvel.Authentication;

/// <summary>
/// A stored-preference value kept protected at rest by the platform's secret store (the process-wide one
/// unless a store is given its own). A value stored in plain form before (a JSON array) is still read;
/// the next write protects it. A protected value that does not open reads as empty and is logged without
/// its content, and the next write replaces it.
/// </summary>
internal sealed class ProtectedPreference(string storeName, ISecretProtector? protector)
{
    private ISecretProtector Protector => protector ?? SecretStore.Current;

    internal string Read(PreferencesBase preferences, string key)
    {
        string text = preferences.GetString(key, string.Empty) ?? string.Empty;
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

    /// <summary>False when the value could not be protected; nothing is stored then, never the plain text.</summary>
    internal bool Write(PreferencesBase preferences, string key, string json)
    {
        if (!Protector.TryProtect(json, out string? protectedText))
        {
            global::Platform.Diagnostics.EngineLog.Error(storeName + ": the value could not be protected and was not stored");
            return false;
        }
        preferences.SetString(key, protectedText);
        return true;
    }
}
