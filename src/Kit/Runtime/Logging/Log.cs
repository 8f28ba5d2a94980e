namespace Quorvel.Core.YelmLogger;

/// <summary>The logger of class <typeparamref name="T"/>, made once from the factory current at first use.</summary>
public static partial class Log<T>
{
    private static readonly LoggerBase log = LoggerFactory.Instance.ForType(typeof(T));

    public static LoggerBase Instance => log;
}
