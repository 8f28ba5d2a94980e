/*
 * Reduces the preference calls to a smaller set of abstract members. Overloads without a default
 * supply one and forward to the two-argument form, while doubles and bools are carried by the
 * float and int members. A store with native support for those kinds overrides both getter and
 * setter, so that they agree on the format.
 */
namespace Quorvel.Core.Util;

/// <summary>
/// The container's preference store. A store that only implements the abstract members keeps doubles
/// at float precision and bools as the integers 1 and 0.
/// </summary>
public abstract class PreferencesBase : IPreferences
{
    public abstract bool IsChanged { get; }

    public abstract int GetInt(string key, int defaultVal);

    public abstract float GetFloat(string key, float defaultVal);

    public virtual double GetDouble(string key) => GetDouble(key, 0.0);

    /// <summary>
    /// The default is narrowed as well, so a missing key with default 0.1 returns about
    /// 0.10000000149.
    /// </summary>
    public virtual double GetDouble(string key, double defaultVal) => GetFloat(key, (float)defaultVal);

    public abstract string? GetString(string key, string? defaultVal);

    public abstract long GetLong(string key, long defaultVal);

    public abstract void SetInt(string key, int val);

    public abstract void SetFloat(string key, float val);

    public virtual void SetDouble(string key, double val) => SetFloat(key, (float)val);

    public abstract void SetString(string key, string? val);

    public abstract void SetLong(string key, long val);

    /// <summary>
    /// The default travels as 1 or 0, and any stored non-zero integer reads as true.
    /// </summary>
    public virtual bool GetBool(string key, bool defaultVal) => GetInt(key, defaultVal ? 1 : 0) != 0;

    public virtual void SetBool(string key, bool val) => SetInt(key, val ? 1 : 0);

    public abstract bool HasKey(string key);

    public abstract void DeleteKey(string key);

    public abstract void DeleteAll();

    /// <summary>Writes pending changes to storage.</summary>
    public abstract void Save();

    public virtual int GetInt(string key) => GetInt(key, 0);

    public virtual long GetLong(string key) => GetLong(key, 0);

    public virtual float GetFloat(string key) => GetFloat(key, 0.0f);

    /// <summary>
    /// A missing key gives empty text here, not null.
    /// </summary>
    public virtual string? GetString(string key) => GetString(key, "");
}
