/*
 * Lets a subscriber judge a count by its counter and parameters; the sequence is shared by
 * reference, so enumerating it reads the caller's own.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>Asked before the Count report is made.</summary>
public sealed class CountSamplerEventArgs : SamplerBaseEventArgs
{
    public CountSamplerEventArgs(bool tracked, string? counter, IEnumerable<string?>? parameters)
        : base(tracked)
    {
        Counter = counter;
        Parameters = parameters;
    }

    public string? Counter { get; }

    public IEnumerable<string?>? Parameters { get; }
}
