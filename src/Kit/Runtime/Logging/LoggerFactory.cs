namespace Quorvel.Core.YelmLogger;

/// <summary>The process-wide logger factory, made on first use.</summary>
public static class LoggerFactory
{
    // No lock: factories hold no state, so a lost race only discards a spare one.
    private static LoggerFactoryBase? instance;

    public static LoggerFactoryBase Instance
    {
        get => instance ??= new LoggerFactoryYelmLogger();
        set => instance = value;
    }

    public static void Dispose()
    {
        instance?.Dispose();
        instance = null;
    }
}
