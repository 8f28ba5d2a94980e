using Platform.Scenes;
using Tavrin.Utilities;

namespace Tavrin.Operations;

/// <summary>
/// What the start-up's stand-ins (terms, data requests, forced update, mobile analytics) were asked, one
/// line per call in call order, kept for the current scene; tests' recording doubles of tracking and
/// attribution write here too, so one list shows the order of everything. Main thread only.
/// </summary>
public static class OperationsRecord
{
    /// <summary>Older lines go first: a long session must not grow the record without end.</summary>
    public const int Capacity = 1000;

    private static readonly PerScene<List<string>> Records = new(static () => []);

    public static IReadOnlyList<string> Calls => Records.Current;

    /// <summary>The lines recorded while <paramref name="scene"/> was current.</summary>
    public static IReadOnlyList<string> CallsOf(Scene scene) => Records.For(scene);

    public static void Record(string call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var calls = Records.Current;
        if (calls.Count == Capacity) calls.RemoveAt(0);
        calls.Add(call);
    }

    public static void Clear() => Records.Current.Clear();
}
