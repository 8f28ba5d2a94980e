using System.Runtime.InteropServices;

namespace Platform.Hosting;

/// <summary>
/// Keeps the system's OpenGL library loaded for the life of the process. Closing a window unloads it,
/// and a later window in the same process (the window tests open several) may get it back at another
/// address while Raylib still holds function pointers into the old one, which crashes at the next
/// window's first texture.
/// </summary>
internal static class GlLibraryPin
{
    private static readonly object Gate = new();
    private static bool pinned;

    public static void Ensure()
    {
        lock (Gate)
        {
            if (pinned) return;
            pinned = true;
            if (!OperatingSystem.IsLinux()) return;
            // Never freed on purpose; a missing library is Raylib's to report.
            NativeLibrary.TryLoad("libGL.so.1", out _);
        }
    }
}
