using System.Diagnostics;
using Platform.Diagnostics;

namespace Platform.Web;

/// <summary>
/// Opens addresses with the desktop's own opener (xdg-open, open, or explorer), found on the PATH and
/// started directly with the address as its one argument, never through a shell. A search path given
/// (folders as PATH lists them) is looked in instead of the PATH.
/// </summary>
public sealed class DesktopUrlOpener(string? searchPath = null) : IUrlOpener
{
    public bool Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var opener = FindOpener();
        if (opener is null)
        {
            EngineLog.Warning($"No program to open links was found ({OpenerName}); '{AddressRedaction.ForLog(url)}' was not opened.");
            return false;
        }

        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"Could not start '{opener}' for '{AddressRedaction.ForLog(url)}': {e.Message}");
            return false;
        }
    }

    private static string OpenerName =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private string? FindOpener()
    {
        var path = searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, OpenerName);
            if (File.Exists(candidate)) return candidate;
        }

        return null;
    }
}
