using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Native;

/// <summary>Where the loaded Raylib library lies: its file and the address it was loaded at, as the dynamic loader says (Linux).</summary>
internal static partial class RaylibLibrary
{
    /// <summary>The file of the loaded Raylib library and the address it was loaded at (Linux).</summary>
    public static bool TryLocate(out string path, out nint loadedAt)
    {
        (path, loadedAt) = (string.Empty, 0);
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, nameof(Raylib.InitWindow), out var exported)
            || DlAddr(exported, out var info) == 0 || info.FileName == 0)
        {
            return false;
        }

        (path, loadedAt) = (Marshal.PtrToStringUTF8(info.FileName)!, info.FileBase);
        return true;
    }

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static partial int DlAddr(nint address, out DlInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
