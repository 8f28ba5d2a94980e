using Quorvel.Core.ErrorHandling;

namespace Kit.Tests.Track;

/// <summary>
/// Collects the texts of failed checks while a test runs. The callback is process-wide, so tests that use
/// this join the process-wide collection.
/// </summary>
internal sealed class PreconditionLog : IDisposable
{
    private readonly List<string> reported = [];

    public PreconditionLog() => Preconditions.EnablePreconditionFailCallback(reported.Add);

    public IReadOnlyList<string> Reported => reported;

    /// <summary>The check's own texts, without the "Precondition Failed! Statement is not true." lead.</summary>
    public IEnumerable<string> Messages => reported.Select(Strip);

    public void Dispose() => Preconditions.DisablePreconditionFailCallback();

    public void Clear() => reported.Clear();

    private static string Strip(string text)
    {
        foreach (var lead in new[]
        {
            Preconditions.TrueDefaultMessage, Preconditions.FalseDefaultMessage, Preconditions.NotNullObjectDefaultMessage,
            Preconditions.NotNullOrEmptyDefaultMessage,
        })
        {
            var prefix = "Precondition Failed! " + lead + " ";
            if (text.StartsWith(prefix, StringComparison.Ordinal))
            {
                return text[prefix.Length..];
            }
        }

        return text;
    }
}
