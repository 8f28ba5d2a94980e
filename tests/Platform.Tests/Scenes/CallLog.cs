namespace Platform.Tests.Scenes;

/// <summary>The calls made on recording behaviours in the running test.</summary>
internal static class CallLog
{
    private static readonly AsyncLocal<List<string>> Current = new();

    public static List<string> Entries => Current.Value ??= [];

    public static void Reset() => Current.Value = [];

    public static void Add(string entry) => Entries.Add(entry);
}
