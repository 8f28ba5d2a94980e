using System.Globalization;
using Platform.Storage;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;

namespace Quorvel.Core.EngineUtil;

/// <summary>
/// The kit's preferences in the engine's stored preferences, the same store the game uses for its own
/// keys. No cache: every call goes to the store. The store has no long, double or bool kind, so those
/// are kept as text (long, double) and as the integers 1 and 0 (bool); values already stored rely on it.
/// </summary>
public class EnginePreferences : PreferencesBase
{
    private readonly Func<IPreferenceStore> store;
    private bool mIsChanged;

    public EnginePreferences()
        : this(() => StoredPreferences.Current)
    {
    }

    internal EnginePreferences(IPreferenceStore store)
        : this(() => store)
    {
    }

    // Read at each call: the host may install its file-backed store after the container is built.
    private EnginePreferences(Func<IPreferenceStore> store)
    {
        this.store = store;
    }

    public override bool IsChanged => mIsChanged;

    public override int GetInt(string key, int defaultVal) => ValidKey(key) ? store().GetInt(key, defaultVal) : defaultVal;

    public override float GetFloat(string key, float defaultVal) => ValidKey(key) ? store().GetFloat(key, defaultVal) : defaultVal;

    public override double GetDouble(string key, double defaultVal)
    {
        if (!ValidKey(key))
        {
            return defaultVal;
        }

        var text = store().GetString(key, FormatDouble(defaultVal));
        return StringUtil.TryParseInvariant(text, out double value) ? value : defaultVal;
    }

    public override string? GetString(string key, string? defaultVal)
    {
        if (!ValidKey(key))
        {
            return defaultVal;
        }

        // The store knows no null text: an absent key answers a null default with null.
        var current = store();
        return defaultVal is not null ? current.GetString(key, defaultVal) : current.HasKey(key) ? current.GetString(key, string.Empty) : null;
    }

    public override long GetLong(string key, long defaultVal)
    {
        if (!ValidKey(key))
        {
            return defaultVal;
        }

        var text = store().GetString(key, defaultVal.ToString(CultureInfo.InvariantCulture));
        return StringUtil.TryParseInvariant(text, out long value) ? value : defaultVal;
    }

    public override void SetInt(string key, int val)
    {
        if (ValidKey(key))
        {
            store().SetInt(key, val);
            mIsChanged = true;
        }
    }

    public override void SetFloat(string key, float val)
    {
        if (ValidKey(key))
        {
            store().SetFloat(key, val);
            mIsChanged = true;
        }
    }

    public override void SetDouble(string key, double val) => SetString(key, FormatDouble(val));

    public override void SetString(string key, string? val)
    {
        if (ValidKey(key))
        {
            store().SetString(key, val ?? string.Empty);
            mIsChanged = true;
        }
    }

    public override void SetLong(string key, long val) => SetString(key, val.ToString(CultureInfo.InvariantCulture));

    public override bool GetBool(string key, bool defaultVal) => GetInt(key, defaultVal ? 1 : 0) != 0;

    public override void SetBool(string key, bool val) => SetInt(key, val ? 1 : 0);

    public override bool HasKey(string key) => ValidKey(key) && store().HasKey(key);

    public override void DeleteKey(string key)
    {
        if (ValidKey(key))
        {
            store().DeleteKey(key);
            mIsChanged = true;
        }
    }

    /// <summary>Removes every entry of the store, the game's too.</summary>
    public override void DeleteAll()
    {
        store().DeleteAll();
        mIsChanged = true;
    }

    public override void Save()
    {
        store().Save();
        mIsChanged = false;
    }

    // Round-trip text with '.' and an exponent of at least two digits ("1E-05"): reads back to the same double.
    private static string FormatDouble(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static bool ValidKey(string key) => Preconditions.NotNullOrEmpty(key);
}
