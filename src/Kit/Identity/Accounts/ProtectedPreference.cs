using Quorvel.Core.Util;

namespace Quorvel.Authentication;

/// <summary>
/// A stored-preference value kept protected at rest by the platform's secret store. A value stored in plain
/// form before (a JSON array) is still read; the next write protects it. A protected value that does not
/// open reads as empty and is logged without its content, and the next write replaces it.
/// </summary>
internal static class ProtectedPreference
{
    internal static string Read(PreferencesBase preferences, string key, string storeName)
    {
        string text = preferences.GetString(key, string.Empty) ?? string.Empty;
        if (text.Length == 0 || !SecretText.IsProtected(text))
        {
            return text;
        }
        if (SecretText.TryOpen(text, out string plain))
        {
            return plain;
        }
        global::Platform.Diagnostics.EngineLog.Warning(storeName + ": the stored value does not decrypt; it reads as empty and the next save replaces it");
        return string.Empty;
    }

    /// <summary>False when the value could not be protected; nothing is stored then, never the plain text.</summary>
    internal static bool Write(PreferencesBase preferences, string key, string json, string storeName)
    {
        if (!SecretText.TryProtect(json, out string protectedText))
        {
            global::Platform.Diagnostics.EngineLog.Error(storeName + ": the value could not be protected and was not stored");
            return false;
        }
        preferences.SetString(key, protectedText);
        return true;
    }
}
