namespace Tavrin.Operations;

/// <summary>
/// What the start-up stand-ins (analytics catalogue, install attribution, ads) were asked, one line
/// per call in call order. They send nothing; the real services replace them. Main thread only.
/// </summary>
public static class OperationsRecord
{
    /// <summary>Older lines go first: a long session must not grow the record without end.</summary>
    public const int Capacity = 1000;

    private static readonly List<string> calls = [];

    public static IReadOnlyList<string> Calls => calls;

    public static void Record(string call)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (calls.Count == Capacity) calls.RemoveAt(0);
        calls.Add(call);
    }

    public static void Clear() => calls.Clear();
}
