/*
 * Carries a counter name, an amount and optional parameters to subscribers; the parameter sequence
 * is stored by reference, neither copied nor enumerated here.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>A free-form count was reported.</summary>
public sealed class CountEventArgs : HooksBaseEventArgs
{
    public CountEventArgs(string? counter, int value, IEnumerable<string?>? parameters)
    {
        Counter = counter;
        Value = value;
        Parameters = parameters;
    }

    public string? Counter { get; }

    public int Value { get; }

    public IEnumerable<string?>? Parameters { get; }
}
