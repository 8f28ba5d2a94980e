using System.Globalization;
using System.Security.Cryptography;

namespace Quorvel.Core.Util;

/// <summary>
/// A stored protected value that no longer opens (its key lost or damaged) is kept beside its key before a
/// new value takes its place, as an unreadable preferences file is moved aside: it may open again once the key
/// is found, and it never holds less than it did.
/// </summary>
internal static class UnreadableSecrets
{
    /// <summary>Copies <paramref name="stored"/> to "{key}_unreadable_{UTC time}_{random}" and returns that key.</summary>
    public static string KeepAside(PreferencesBase preferences, string key, string stored)
    {
        var aside = string.Create(
            CultureInfo.InvariantCulture,
            $"{key}_unreadable_{TimeUtil.CurrentDateTime():yyyyMMddHHmmss}_{Convert.ToHexString(RandomNumberGenerator.GetBytes(4))}");
        preferences.SetString(aside, stored);
        global::Platform.Diagnostics.EngineLog.Warning($"The unreadable stored value under '{key}' is kept under '{aside}' before it is replaced.");
        return aside;
    }
}
