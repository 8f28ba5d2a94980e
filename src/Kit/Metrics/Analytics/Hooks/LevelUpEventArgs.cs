namespace Quorvel.Metrics.Analytics;

/// <summary>The player reached a level.</summary>
public sealed class LevelUpEventArgs : HooksBaseEventArgs
{
    public LevelUpEventArgs(string? level)
    {
        Level = level;
    }

    public string? Level { get; }
}
