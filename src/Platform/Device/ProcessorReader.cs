/*
 * Finds the processor's name and clock, from /proc/cpuinfo on Linux and from the registry on
 * Windows. Read picks the source by platform; other systems and the access failures it catches end
 * in the same unknown result. Both sources trim the name and put Unknown in place of an empty one.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32;

namespace Platform.Device;

/// <summary>The processor's name and clock as the operating system reports them; "Unknown" and 0 when it does not.</summary>
internal static class ProcessorReader
{
    public const string Unknown = "Unknown";

    public static (string Name, int Mhz) Read()
    {
        try
        {
            // ReadLines is lazy: the file is read while FromCpuInfo loops, still inside this try,
            // and no further than that loop goes.
            if (OperatingSystem.IsLinux()) return FromCpuInfo(File.ReadLines("/proc/cpuinfo"));
            if (OperatingSystem.IsWindows()) return FromWindows();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ExternalException)
        {
            // A machine that hides its processor is not an error.
        }

        return (Unknown, 0);
    }

    /// <summary>The first processor's "model name" and "cpu MHz" lines.</summary>
    internal static (string Name, int Mhz) FromCpuInfo(IEnumerable<string> lines)
    {
        string? name = null;
        var mhz = 0;
        foreach (var line in lines)
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0) continue;
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            // The first name wins. A clock of "2894.56" is cut to 2894; one that does not parse
            // leaves 0, so a later processor's line can still supply it.
            if (name is null && key == "model name") name = value;
            else if (mhz == 0 && key == "cpu MHz" && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var clock)) mhz = (int)clock;
            if (name is not null && mhz != 0) break;
        }

        return (string.IsNullOrEmpty(name) ? Unknown : name, Math.Max(0, mhz));
    }

    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private static (string Name, int Mhz) FromWindows()
    {
        using var cpu = Registry.LocalMachine.OpenSubKey(@"HARDWARE\DESCRIPTION\System\CentralProcessor\0");
        var name = (cpu?.GetValue("ProcessorNameString") as string)?.Trim();
        // A registry DWORD arrives as a boxed int; a missing key or another type gives 0.
        var mhz = cpu?.GetValue("~MHz") is int clock ? clock : 0;
        return (string.IsNullOrEmpty(name) ? Unknown : name, Math.Max(0, mhz));
    }
}
