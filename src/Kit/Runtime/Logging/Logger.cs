namespace Quorvel.Core.YelmLogger;

/// <summary>
/// The kit's logger: one appender mask per level, a bit per index of the appender registry, so a
/// message needs no rule evaluation. In this build output is off: <see cref="Log(LogLevel, Exception, string, object[])"/>
/// does nothing and the masks stay empty until <see cref="ConfigureAppenders"/> is called.
/// </summary>
public sealed class Logger : LoggerBase
{
    /// <summary>A reserved mask value that no configuration produces.</summary>
    public const uint UndefinedAppenders = uint.MaxValue;

    private const int LevelCount = 5;

    private readonly string name;
    private readonly uint[] appenders = new uint[LevelCount];
    private readonly bool[] appendersUseStackTrace = new bool[LevelCount];

    public Logger(Type type)
        : this((type ?? throw new ArgumentNullException(nameof(type))).FullName ?? type.Name)
    {
    }

    public Logger(string logName)
    {
        name = logName ?? throw new ArgumentNullException(nameof(logName));
    }

    public string Name => name;

    public override bool IsEnabled(LogLevel logLevel) => IsDefined(logLevel) && appenders[(int)logLevel] != 0;

    public override void Log(LogLevel level, Exception? e, string? message, object?[]? substitutions)
    {
    }

    protected override void Dispose(bool disposing)
    {
    }

    public uint GetAppenders(LogLevel level) => IsDefined(level) ? appenders[(int)level] : 0;

    public bool ShouldGenerateStackTrace(LogLevel level) => IsDefined(level) && appendersUseStackTrace[(int)level];

    /// <summary>Recomputes the masks from the current configuration; called when the configuration changes.</summary>
    public void ConfigureAppenders()
    {
        var config = Config.Current;
        uint all = 0;
        for (var level = 0; level < LevelCount; level++)
        {
            appenders[level] = config.GetAppenders(name, (LogLevel)level);
            appendersUseStackTrace[level] = false;
            all |= appenders[level];
        }

        for (var index = 0; index < Config.MaxAppenders; index++)
        {
            if ((all & (1u << index)) == 0 || Config.GetAppender(index) is not AppenderBase { UsesStackTrace: true } appender)
                continue;
            for (var level = 0; level < LevelCount; level++)
            {
                if ((appenders[level] & (1u << index)) != 0 && !appendersUseStackTrace[level])
                    appendersUseStackTrace[level] = appender.UsesStackTraceForLevel((LogLevel)level);
            }
        }
    }

    /// <summary>Hands one message to every appender of the level's mask, lowest index first.</summary>
    public void WriteMessageToAppenders(
        LogLevel level, string name, string message, Exception? e, string? stackTrace, DateTime timeOccurred)
    {
        var mask = GetAppenders(level);
        for (var index = 0; mask != 0 && index < Config.MaxAppenders; index++, mask >>= 1)
        {
            if ((mask & 1) == 0)
                continue;
            try
            {
                var appender = Config.GetAppender(index);
                if (appender is AppenderBase withStackTrace)
                    withStackTrace.WriteMessage(level, name, message, e, stackTrace, timeOccurred);
                else
                    appender?.WriteMessage(level, name, message, e);
            }
            catch (Exception)
            {
                // One broken appender must not keep the message from the others.
            }
        }
    }

    /// <summary>Lets every registered appender write what it has queued.</summary>
    public static void ProcessLoggedMessages()
    {
        var registered = new List<IAppender>();
        Config.CompileAppenders(registered);
        foreach (var appender in registered)
            (appender as AppenderBase)?.ProcessLoggedMessages();
    }

    private static bool IsDefined(LogLevel level) => (uint)level < LevelCount;
}
