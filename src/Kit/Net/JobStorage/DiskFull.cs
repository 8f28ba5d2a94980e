using System.Runtime.InteropServices;

namespace Quorvel.Drak.Services.Common;

/// <summary>
/// Whether a failed write or open ran out of space. Windows reports its system error codes in the low
/// 16 bits of the HResult; on Unix .NET reports the raw errno, where the Windows numbers mean other
/// things (39 is ENOTEMPTY on Linux).
/// </summary>
internal static class DiskFull
{
    private const int WindowsHandleDiskFull = 39;
    private const int WindowsDiskFull = 112;
    private const int ErrnoNoSpace = 28;

    // EDQUOT differs between Unix families: Linux (and Android) use 122, the BSDs and Apple systems 69.
    private static readonly int ErrnoQuotaExceeded = OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? 122 : 69;

    public static bool IsDiskFull(Exception e)
    {
        // The in-memory file system fails a full disk with the Windows code on every host; an IOException
        // is never an ExternalException, so a Unix errno of 39 cannot pass here.
        if (e is ExternalException && IsWindowsDiskFull(e.HResult))
        {
            return true;
        }

        if (OperatingSystem.IsWindows())
        {
            return IsWindowsDiskFull(e.HResult);
        }

        return e is IOException && (e.HResult == ErrnoNoSpace || e.HResult == ErrnoQuotaExceeded);
    }

    private static bool IsWindowsDiskFull(int hResult) => (hResult & 0xFFFF) is WindowsHandleDiskFull or WindowsDiskFull;
}
