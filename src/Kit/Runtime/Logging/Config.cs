using Quorvel.Core.Util;

namespace Quorvel.Core.YelmLogger;

/// <summary>
/// The process-wide logging configuration: ordered rules that route levels of logger names to
/// named appenders, and the registry of at most <see cref="MaxAppenders"/> appenders whose
/// positions are the bits of a logger's masks. Every change that can alter routing raises
/// <see cref="OnConfigChanged"/>, after the lock is released.
/// </summary>
public sealed partial class Config
{
    /// <summary>A logger keeps one bit per appender in a 32-bit mask, and one value is reserved.</summary>
    public const int MaxAppenders = 31;

    internal const string DefaultAppenderName = "console";
    private const string EngineConsoleAppenderType = "Quorvel.Core.YelmLogger.EngineConsoleAppender";

    private const string ConsoleAppenderSwapMessage =
        "NO LONGER SUPPORTED: RegisterAppender() called with ConsoleAppender inside of Engine.  ConsoleAppender is now stdout-only; " +
        "EngineConsoleAppender must be used in Engine.  The given appender has been swapped with EngineConsoleAppender instead.  " +
        "Please change all RegisterAppender() calls made within Engine to use EngineConsoleAppender rather than ConsoleAppender.";

    // Re-entrant: the first read of Current registers the default appender while holding it.
    private static readonly object lockObj = new();
    private static readonly Dictionary<string, IAppender> allAppenders = [];
    private static string?[] appenderIndexMap = new string?[MaxAppenders];
    private static Config? currentConfig;
    private static string? playerId;
    private static List<IAppender> _appendersList = [];

    public static event Action? OnConfigChanged;

    public static Config Current
    {
        get
        {
            lock (lockObj)
            {
                if (currentConfig is null)
                {
                    currentConfig = CreateDefault();
                    // An appender the game registered before anyone read the configuration is kept.
                    if (!allAppenders.ContainsKey(DefaultAppenderName))
                        RegisterAppender(DefaultAppenderName, CreateDefaultAppender());
                }

                return currentConfig;
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (lockObj)
            {
                currentConfig = value;
                if (allAppenders.Count == 0)
                    RegisterAppender(DefaultAppenderName, CreateDefaultAppender());
            }

            RaiseConfigChanged();
        }
    }

    public static string? PlayerId
    {
        get
        {
            lock (lockObj)
                return playerId;
        }
        set => SetPlayerId(value);
    }

    /// <summary>Sets the id that player-filtered rules test; raises the change event even when unchanged.</summary>
    public static void SetPlayerId(string? newPlayerId)
    {
        lock (lockObj)
            playerId = newPlayerId;
        RaiseConfigChanged();
    }

    /// <summary>
    /// Stores <paramref name="appender"/> under the normalised <paramref name="key"/>, replacing an
    /// appender of that name in place (same index, no event). False for a missing argument or a full registry.
    /// </summary>
    public static bool RegisterAppender(string? key, IAppender? appender)
    {
        if (key is null || appender is null)
            return false;
        if (appender is ConsoleAppender && TryCreateEngineConsoleAppender(out var engineAppender))
        {
            engineAppender.WriteMessage(LogLevel.Warn, typeof(Config).FullName!, ConsoleAppenderSwapMessage, null);
            appender = engineAppender;
        }

        bool added;
        lock (lockObj)
        {
            var name = Normalize(key);
            if (allAppenders.Count >= MaxAppenders)
                return false;
            added = !allAppenders.ContainsKey(name);
            allAppenders[name] = appender;
            _appendersList = [.. allAppenders.Values];
            if (added)
                appenderIndexMap[allAppenders.Count - 1] = name;
        }

        if (added)
            RaiseConfigChanged();
        return true;
    }

    /// <summary>Removes an appender; those after it move down one index, so earlier masks are stale.</summary>
    public static bool UnRegisterAppender(string? key)
    {
        if (key is null)
            return false;
        lock (lockObj)
        {
            var name = Normalize(key);
            if (!allAppenders.Remove(name))
                return false;
            _appendersList = [.. allAppenders.Values];
            var index = Array.IndexOf(appenderIndexMap, name);
            if (index >= 0)
            {
                Array.Copy(appenderIndexMap, index + 1, appenderIndexMap, index, MaxAppenders - index - 1);
                appenderIndexMap[MaxAppenders - 1] = null;
            }
        }

        RaiseConfigChanged();
        return true;
    }

    /// <summary>Empties the registry without raising the change event.</summary>
    public static void ClearAppenders()
    {
        lock (lockObj)
        {
            allAppenders.Clear();
            _appendersList = [];
            appenderIndexMap = new string?[MaxAppenders];
        }
    }

    public static IAppender? GetAppender(int index)
    {
        lock (lockObj)
        {
            if (index < 0 || index >= MaxAppenders || appenderIndexMap[index] is not { } name)
                return null;
            return allAppenders.GetValueOrDefault(name);
        }
    }

    public static void CompileAppenders(List<IAppender> appenderList)
    {
        ArgumentNullException.ThrowIfNull(appenderList);
        lock (lockObj)
            appenderList.AddRange(_appendersList);
    }

    /// <summary>Forgets the configuration, the registry and the player id, as at process start.</summary>
    internal static void Reset()
    {
        lock (lockObj)
        {
            ClearAppenders();
            currentConfig = null;
            playerId = null;
        }
    }

    internal static string Normalize(string name) => name.ToLowerInvariant().Trim();

    /// <summary>Calls each subscriber on its own, so one that throws does not keep the change from the rest.</summary>
    private static void RaiseConfigChanged()
    {
        if (OnConfigChanged is not { } handlers)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception)
            {
                // A subscriber's fault is its own.
            }
        }
    }

    private static Config CreateDefault() =>
        new([new LogConfig(true, LogLevel.Info, ".*", [DefaultAppenderName], [], safeMode: true)]);

    private static IAppender CreateDefaultAppender() =>
        TryCreateEngineConsoleAppender(out var engineAppender) ? engineAppender : new ConsoleAppender();

    private static bool TryCreateEngineConsoleAppender(out IAppender appender)
    {
        var found = NamedClasses.TryCreate<IAppender>(EngineConsoleAppenderType, out var resolved);
        appender = resolved!;
        return found && resolved is not null;
    }
}
