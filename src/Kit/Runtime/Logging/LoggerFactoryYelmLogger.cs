namespace Quorvel.Core.YelmLogger;

/// <summary>Makes a new <see cref="Logger"/> on every call; loggers are cheap and hold no resources.</summary>
public class LoggerFactoryYelmLogger : LoggerFactoryBase
{
    public override LoggerBase ForName(string name) => new Logger(name);
}
