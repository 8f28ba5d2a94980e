/*
 * Carries an action name, its value and optional parameters to subscribers; the parameter sequence
 * is stored by reference and not enumerated here.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>A game action was reported.</summary>
public sealed class GameActionEventArgs : HooksBaseEventArgs
{
    public GameActionEventArgs(string? gameAction, int value, IEnumerable<string?>? parameters)
    {
        GameAction = gameAction;
        Value = value;
        Parameters = parameters;
    }

    public string? GameAction { get; }

    public int Value { get; }

    public IEnumerable<string?>? Parameters { get; }
}
