using System.Diagnostics;

namespace Kit.Tests.Track.EndToEnd;

/// <summary>
/// Reads queue files while their store still has them open. The store writes without sharing, so this
/// process cannot open them a second time; a separate reader (cat) sees what has reached the file.
/// </summary>
internal static class QueueFiles
{
    public static string[] Names(string directory) =>
        Directory.Exists(directory) ? [.. Directory.GetFiles(directory).Select(file => Path.GetFileName(file)!).Order(StringComparer.Ordinal)] : [];

    public static string[] Lines(string directory) =>
        [.. Names(directory).SelectMany(name => Read(Path.Join(directory, name)).Split('\n', StringSplitOptions.RemoveEmptyEntries))];

    private static string Read(string file)
    {
        var start = new ProcessStartInfo("cat") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(file);
        using var reader = Process.Start(start)!;
        var text = reader.StandardOutput.ReadToEnd();
        reader.WaitForExit();

        // A file deleted between listing and reading holds nothing any more.
        return reader.ExitCode == 0 ? text : string.Empty;
    }
}
