using System.Globalization;

namespace Quorvel.Core.YelmLogger;

public sealed partial class Config
{
    private readonly List<LogConfig> logConfigs;

    /// <summary>
    /// Builds the rules from rule lines. The first character of a line is its field separator; the
    /// fields are enable flag, level, name pattern, appender names and optionally player ids.
    /// </summary>
    /// <exception cref="FormatException">A line's level is unknown or its pattern is not a valid expression.</exception>
    public Config(IEnumerable<string?>? configLines)
    {
        logConfigs = new List<LogConfig>(10);
        if (configLines is null)
            return;
        var lineNumber = 0;
        foreach (var line in configLines)
        {
            lineNumber++;
            if (ParseRule(line, lineNumber) is { } rule)
                logConfigs.Add(rule);
        }
    }

    public Config(IEnumerable<LogConfig> logConfigs)
    {
        ArgumentNullException.ThrowIfNull(logConfigs);
        this.logConfigs = [.. logConfigs];
    }

    public LogConfig[] LogConfigs
    {
        get
        {
            lock (lockObj)
                return [.. logConfigs];
        }
    }

    public bool AddLogConfig(LogConfig? logConfig)
    {
        lock (lockObj)
        {
            if (logConfig is null || logConfigs.Contains(logConfig))
                return false;
            logConfigs.Add(logConfig);
        }

        RaiseConfigChanged();
        return true;
    }

    public bool RemoveLogConfig(LogConfig? logConfig)
    {
        lock (lockObj)
        {
            if (logConfig is null || !logConfigs.Remove(logConfig))
                return false;
        }

        RaiseConfigChanged();
        return true;
    }

    /// <summary>
    /// The appender mask for a logger name and level: rules in order, each setting (enabled) or
    /// clearing (disabled) the bits of its appenders, so later rules override earlier ones.
    /// </summary>
    public uint GetAppenders(string? name, LogLevel level)
    {
        if (string.IsNullOrEmpty(name))
            return 0;
        lock (lockObj)
        {
            uint mask = 0;
            var registered = allAppenders.Count;
            foreach (var rule in logConfigs)
            {
                if (!rule.AppliesTo(name, level, playerId))
                    continue;
                for (var index = 0; index < registered; index++)
                {
                    if (appenderIndexMap[index] is not { } appender || !rule.Targets(appender))
                        continue;
                    mask = rule.Enable ? mask | (1u << index) : mask & ~(1u << index);
                }
            }

            return mask;
        }
    }

    /// <summary>Builds a configuration from rule lines without installing it.</summary>
    public static LoadConfigResult Load(IEnumerable<string?>? configLines)
    {
        try
        {
            return new LoadConfigResult(new Config(configLines));
        }
        catch (Exception)
        {
            return new LoadConfigResult(YelmLoggerLoadError.InvalidFormat);
        }
    }

    public static LoadConfigResult LoadFromFile(string? filename)
    {
        if (!File.Exists(filename))
            return new LoadConfigResult(YelmLoggerLoadError.NotFound);
        string[] lines;
        try
        {
            lines = File.ReadAllLines(filename);
            StorageReport.InputTransfer(filename);
        }
        catch (Exception)
        {
            return new LoadConfigResult(YelmLoggerLoadError.Unknown);
        }

        return Load(lines);
    }

    private static LogConfig? ParseRule(string? line, int lineNumber)
    {
        if (line is null || line.Length <= 1)
            return null;
        var fields = line[1..].Split(line[0]);
        if (fields.Length < 4)
            return null;
        var enable = fields[0].ToLowerInvariant() == "enable";
        if (!TryParseLevel(fields[1], out var level))
            throw new FormatException($"Log rule line {lineNumber}: unknown level \"{fields[1]}\"");
        var appenders = fields[3].Split(',').ToHashSet();
        // An empty field (a trailing separator) is no filter rather than a filter on the empty id.
        var playerIds = fields.Length > 4
            ? fields[4].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToHashSet()
            : null;
        try
        {
            return new LogConfig(enable, level, fields[2], appenders, playerIds, safeMode: false);
        }
        catch (ArgumentException e)
        {
            throw new FormatException($"Log rule line {lineNumber}: invalid pattern \"{fields[2]}\"", e);
        }
    }

    /// <summary>A level name in any case with blanks around it, or a defined level's decimal value.</summary>
    private static bool TryParseLevel(string text, out LogLevel level)
    {
        var trimmed = text.Trim();
        if (int.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            level = (LogLevel)value;
            return Enum.IsDefined(level);
        }

        foreach (var candidate in Enum.GetValues<LogLevel>())
        {
            if (string.Equals(candidate.ToString(), trimmed, StringComparison.OrdinalIgnoreCase))
            {
                level = candidate;
                return true;
            }
        }

        level = default;
        return false;
    }
}
