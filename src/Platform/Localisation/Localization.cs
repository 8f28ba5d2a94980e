using System.Globalization;
using Platform.Diagnostics;

namespace Platform.Localisation;

/// <summary>
/// Translated texts by key. Tables are JSON files named by language code (en.json) in
/// <see cref="TablesFolder"/>; a key missing from the current language falls back to English, then to
/// the key itself, so a missing text shows its key instead of nothing. Keys may be composed at run time
/// ("MonthViewMonthName_" + month).
/// </summary>
public static class Localization
{
    public const string FallbackLanguage = "en";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, LocalizationTable> Tables = new(StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static string tablesFolder = Path.Combine(AppContext.BaseDirectory, "Localisation", "Tables");
    private static string language = FallbackLanguage;

    /// <summary>Where the tables are read from; changing it forgets the tables read so far.</summary>
    public static string TablesFolder
    {
        get => tablesFolder;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            lock (Gate)
            {
                tablesFolder = value;
                Tables.Clear();
                Reported.Clear();
            }
        }
    }

    /// <summary>The language texts are taken from, a two-letter code such as "en".</summary>
    public static string CurrentLanguage
    {
        get => language;
        set => language = Normalise(value) ?? throw new ArgumentException($"'{value}' is not a language code.", nameof(value));
    }

    /// <summary>The language of the device (the user interface culture), as a two-letter code.</summary>
    public static string DeviceLanguage => Normalise(CultureInfo.CurrentUICulture.Name) ?? FallbackLanguage;

    /// <summary>The text of a key in the current language, else in English, else the key.</summary>
    public static string Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Table(language).TryGet(key, out var text)) return text;
        if (!string.Equals(language, FallbackLanguage, StringComparison.OrdinalIgnoreCase) && Table(FallbackLanguage).TryGet(key, out text)) return text;
        ReportOnce($"key:{key}", $"No text for the localisation key '{key}'; the key is shown.");
        return key;
    }

    /// <summary>The text of a key used as a format ({0}, {1}, ...) with the current culture's numbers and dates.</summary>
    public static string Format(string key, params object?[] args)
    {
        var format = Get(key);
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, args);
        }
        catch (FormatException)
        {
            // A broken translation must not take the screen down: show it unformatted.
            ReportOnce($"format:{key}", $"The text of '{key}' is not a valid format: '{format}'.");
            return format;
        }
    }

    private static LocalizationTable Table(string code)
    {
        lock (Gate)
        {
            if (Tables.TryGetValue(code, out var table)) return table;
            table = Load(code);
            Tables[code] = table;
            return table;
        }
    }

    private static LocalizationTable Load(string code)
    {
        var path = Path.Combine(tablesFolder, code + ".json");
        if (!File.Exists(path))
        {
            if (string.Equals(code, FallbackLanguage, StringComparison.OrdinalIgnoreCase)) EngineLog.Error($"The English localisation table is missing at '{path}'.");
            return LocalizationTable.Empty;
        }

        try
        {
            return LocalizationTable.Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Could not read the localisation table '{path}': {e.Message}");
            return LocalizationTable.Empty;
        }
    }

    private static void ReportOnce(string what, string message)
    {
        lock (Gate)
            if (!Reported.Add(what)) return;
        EngineLog.Warning(message);
    }

    // "en-GB", "en_GB.UTF-8" and "EN" all mean "en"; anything not made of letters is no language.
    private static string? Normalise(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        var end = code.IndexOfAny(['-', '_', '.']);
        var head = (end < 0 ? code : code[..end]).Trim();
        return head.Length is >= 2 and <= 3 && head.All(char.IsAsciiLetter) ? head.ToLowerInvariant() : null;
    }
}
