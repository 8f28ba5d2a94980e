/*
 * Lets a subscriber judge a game action by its name and parameters; the sequence is shared by
 * reference, so enumerating it reads the caller's own.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>Asked before the GameAction report is made.</summary>
public sealed class GameActionSamplerEventArgs : SamplerBaseEventArgs
{
    public GameActionSamplerEventArgs(bool tracked, string? gameAction, IEnumerable<string?>? parameters)
        : base(tracked)
    {
        GameAction = gameAction;
        Parameters = parameters;
    }

    public string? GameAction { get; }

    public IEnumerable<string?>? Parameters { get; }
}
