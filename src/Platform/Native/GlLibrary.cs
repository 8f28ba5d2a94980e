using System.Runtime.InteropServices;

namespace Platform.Native;

/// <summary>
/// GL's and GLX's own entry points in the system's libGL, for what Raylib does not reach (reading pixels back, a
/// texture's swizzle, the window's buffer extensions). Found by name; absent where the library or the entry is.
/// </summary>
internal static class GlLibrary
{
    private static readonly nint Handle = NativeLibrary.TryLoad("libGL.so.1", out var gl) ? gl : 0;

    /// <summary>The entry point's address; false where libGL or the entry is missing.</summary>
    public static bool TryExport(string name, out nint function)
    {
        function = 0;
        return Handle != 0 && NativeLibrary.TryGetExport(Handle, name, out function);
    }
}
