/*
 * Names the machine's maker and model from what the running operating system offers: firmware
 * files on Linux, the registry on Windows, sysctl on macOS. Read and ReadManufacturer choose the
 * branch; the platform readers fetch raw strings, which Join or Vendor trims and turns into the
 * answer. Another system, or one of the caught exceptions, gives Unknown. Nothing is kept here, so
 * each call reads again; DeviceFacts holds the results in Lazy fields.
 */
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32;

namespace Platform.Device;

/// <summary>The machine's maker and model as the operating system names them, or "Unknown".</summary>
internal static partial class DeviceModelReader
{
    public const string Unknown = "Unknown";

    public static string Read()
    {
        try
        {
            if (OperatingSystem.IsLinux()) return FromLinux("/sys/devices/virtual/dmi/id");
            if (OperatingSystem.IsWindows()) return FromWindows();
            if (OperatingSystem.IsMacOS()) return FromMac();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ExternalException or DllNotFoundException or EntryPointNotFoundException)
        {
            // A machine that hides its model is not an error.
        }

        return Unknown;
    }

    /// <summary>The machine's maker alone, or "Unknown".</summary>
    public static string ReadManufacturer()
    {
        try
        {
            if (OperatingSystem.IsLinux()) return ManufacturerFromLinux("/sys/devices/virtual/dmi/id");
            if (OperatingSystem.IsWindows()) return ManufacturerFromWindows();
            if (OperatingSystem.IsMacOS()) return "Apple";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ExternalException or DllNotFoundException or EntryPointNotFoundException)
        {
            // A machine that hides its model is not an error.
        }

        return Unknown;
    }

    /// <summary>Vendor and product from the firmware tables the kernel shows under the folder.</summary>
    internal static string FromLinux(string dmiFolder) =>
        Join(ReadLine(Path.Combine(dmiFolder, "sys_vendor")), ReadLine(Path.Combine(dmiFolder, "product_name")));

    internal static string ManufacturerFromLinux(string dmiFolder) => Vendor(ReadLine(Path.Combine(dmiFolder, "sys_vendor")));

    /// <summary>
    /// Null, empty and blank text all end as Unknown, because trimming comes before the test.
    /// </summary>
    internal static string Vendor(string? vendor)
    {
        vendor = vendor?.Trim();
        return string.IsNullOrEmpty(vendor) ? Unknown : vendor;
    }

    /// <summary>
    /// Either half may be missing: the other then stands alone, and Unknown is left for when both
    /// are. A product that already starts with the vendor, in any letter case, is not prefixed
    /// again: "Acme" with "ACME One" gives "ACME One", with "One" it gives "Acme One".
    /// </summary>
    internal static string Join(string? vendor, string? product)
    {
        vendor = vendor?.Trim();
        product = product?.Trim();
        if (string.IsNullOrEmpty(product)) return string.IsNullOrEmpty(vendor) ? Unknown : vendor;
        if (string.IsNullOrEmpty(vendor) || product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase)) return product;
        return vendor + " " + product;
    }

    /// <summary>
    /// Null for a missing or empty file; only the first line is used.
    /// </summary>
    private static string? ReadLine(string path) => File.Exists(path) ? File.ReadLines(path).FirstOrDefault() : null;

    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private static string FromWindows()
    {
        using var bios = Registry.LocalMachine.OpenSubKey(@"HARDWARE\DESCRIPTION\System\BIOS");
        // A missing key, a missing value or one that is not a string becomes null, which Join
        // accepts.
        return Join(bios?.GetValue("SystemManufacturer") as string, bios?.GetValue("SystemProductName") as string);
    }

    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private static string ManufacturerFromWindows()
    {
        using var bios = Registry.LocalMachine.OpenSubKey(@"HARDWARE\DESCRIPTION\System\BIOS");
        return Vendor(bios?.GetValue("SystemManufacturer") as string);
    }

    private static string FromMac()
    {
        nint length = 0;
        // With no buffer the call only reports the size needed, counting the closing NUL, so a
        // length of 1 is an empty name.
        if (SysctlByName("hw.model", null, ref length, 0, 0) != 0 || length <= 1) return Unknown;
        var buffer = new byte[length];
        if (SysctlByName("hw.model", buffer, ref length, 0, 0) != 0) return Unknown;
        // The second call set length to the bytes written; the NUL among them is trimmed off.
        return Join("Apple", Encoding.UTF8.GetString(buffer, 0, (int)length).TrimEnd('\0'));
    }

    /// <summary>
    /// Returns 0 on success. Passing 0 for both new-value arguments makes the call a pure read.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "sysctlbyname", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SysctlByName(string name, byte[]? value, ref nint length, nint newValue, nint newLength);
}
