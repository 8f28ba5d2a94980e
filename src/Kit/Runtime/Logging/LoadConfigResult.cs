namespace Quorvel.Core.YelmLogger;

/// <summary>The outcome of loading rule lines: a configuration, or why there is none.</summary>
public sealed class LoadConfigResult
{
    public LoadConfigResult(Config config)
    {
        Config = config ?? throw new ArgumentNullException(nameof(config));
        IsSuccessful = true;
        Error = YelmLoggerLoadError.None;
    }

    public LoadConfigResult(YelmLoggerLoadError error)
    {
        Error = error;
    }

    public bool IsSuccessful { get; }

    public YelmLoggerLoadError Error { get; }

    public Config? Config { get; }
}
