/*
 * Reads maps whose values already have the target type, so nothing is converted or parsed here.
 * Each method forwards to GetStored, which does the lookup. A null map throws
 * ArgumentNullException, while a null key fails a check and gives the default.
 */
namespace Quorvel.Core.Util;

// Readers of maps whose values already have the wanted kind: the stored value, or the default for a missing key.
public static partial class CollectionsUtil
{
    public static int GetInt(IDictionary<string, int> dict, string? key, int defaultValue = 0) =>
        GetStored(dict, key, defaultValue);

    public static long GetLong(IDictionary<string, long> dict, string? key, long defaultValue = 0) =>
        GetStored(dict, key, defaultValue);

    public static double GetDouble(IDictionary<string, double> dict, string? key, double defaultValue = 0) =>
        GetStored(dict, key, defaultValue);

    public static float GetFloat(IDictionary<string, float> dict, string? key, float defaultValue = 0) =>
        GetStored(dict, key, defaultValue);

    public static bool GetBool(IDictionary<string, bool> dict, string? key, bool defaultValue = false) =>
        GetStored(dict, key, defaultValue);

    public static decimal GetDecimal(IDictionary<string, decimal> dict, string? key, decimal defaultValue = 0) =>
        GetStored(dict, key, defaultValue);

    /// <summary>
    /// A stored null counts as present: if "a" maps to null and the default is 5, the result for
    /// "a" is null, and 5 comes back only for a missing or null key.
    /// </summary>
    public static int? GetNullableInt(IDictionary<string, int?> dict, string? key, int? defaultValue = null) =>
        GetStored(dict, key, defaultValue);

    public static long? GetNullableLong(IDictionary<string, long?> dict, string? key, long? defaultValue = null) =>
        GetStored(dict, key, defaultValue);

    public static bool? GetNullableBool(IDictionary<string, bool?> dict, string? key, bool? defaultValue = null) =>
        GetStored(dict, key, defaultValue);
}
