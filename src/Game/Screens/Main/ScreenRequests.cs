namespace Tavrin.UI;

/// <summary>
/// What the main screen asked of screens not built yet (the statistics popup), one line a request, so
/// the request is seen rather than lost. Main thread only.
/// </summary>
public static class ScreenRequests
{
    public const int Capacity = 100;

    private static readonly List<string> requests = [];

    public static IReadOnlyList<string> Requests => requests;

    public static void Record(string request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (requests.Count == Capacity) requests.RemoveAt(0);
        requests.Add(request);
    }

    public static void Clear() => requests.Clear();
}
