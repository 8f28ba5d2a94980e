using System.Runtime.InteropServices;

namespace Platform.Audio;

/// <summary>
/// Keeps the ALSA library from printing its own error lines while Raylib's audio starts: on a machine
/// without a sound card it writes some thirty of them to standard error, where one engine log line says
/// the same. Once the start is over the library prints as before.
/// </summary>
internal static partial class AlsaErrors
{
    // ALSA's handler also takes a format's arguments; a handler that reads none may leave them out.
    private delegate void Handler(IntPtr file, int line, IntPtr function, int error, IntPtr format);

    // Held for the life of the process: the library keeps the pointer while the handler is installed.
    private static readonly Handler Ignore = static (_, _, _, _, _) => { };

    public static void Quieted(Action action)
    {
        var quiet = OperatingSystem.IsLinux() && TrySetHandler(Marshal.GetFunctionPointerForDelegate(Ignore));
        try
        {
            action();
        }
        finally
        {
            // Null puts the library's own printer back.
            if (quiet) TrySetHandler(IntPtr.Zero);
        }
    }

    private static bool TrySetHandler(IntPtr handler)
    {
        try
        {
            return snd_lib_error_set_handler(handler) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing of it to quiet.
            return false;
        }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(IntPtr handler);
}
