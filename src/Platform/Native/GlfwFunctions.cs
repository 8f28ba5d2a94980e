using System.Runtime.InteropServices;

namespace Platform.Native;

/// <summary>
/// GLFW functions that Raylib links inside its library without exporting or wrapping: the callback
/// setters of the input hook (pointer, wheel, keys and characters) and the event wait the desktop host idles in. Found once in the library's
/// symbol table (64-bit Linux only). Also what the drawing asks about the window's buffers, and the
/// context switch that hands the window from the thread that opened it to the one that runs the frames,
/// and the monitors read before the window exists.
/// </summary>
internal static class GlfwFunctions
{
    private static readonly HashSet<string> Names =
    [
        "glfwGetCurrentContext", "glfwMakeContextCurrent", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetScrollCallback",
        "glfwSetKeyCallback", "glfwSetCharCallback",
        "glfwSetWindowRefreshCallback", "glfwWaitEventsTimeout", "glfwPostEmptyEvent",
        "glfwGetX11Display", "glfwGetGLXWindow", "glfwGetX11Window",
        "glfwInit", "glfwGetMonitors", "glfwGetPrimaryMonitor", "glfwGetVideoMode", "glfwGetMonitorPhysicalSize",
    ];

    private static readonly Lazy<(Dictionary<string, nint> Found, string? Problem)> Lookup = new(Resolve);

    /// <summary>False where the functions are never found (not 64-bit Linux); known without looking.</summary>
    public static bool MayBeFound => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64;

    /// <summary>
    /// The X display of the window whose context is current on this thread and one of its X handles, as the GLFW
    /// function named returns it ("glfwGetGLXWindow", "glfwGetX11Window"); false where there is none.
    /// </summary>
    public static unsafe bool TryCurrentX11(string handleFunction, out nint display, out nint handle)
    {
        (display, handle) = (0, 0);
        if (!TryFind("glfwGetCurrentContext", out var current, out _)
            || !TryFind("glfwGetX11Display", out var getDisplay, out _)
            || !TryFind(handleFunction, out var getHandle, out _))
        {
            return false;
        }

        var window = ((delegate* unmanaged<nint>)current)();
        if (window == 0) return false;
        (display, handle) = (((delegate* unmanaged<nint>)getDisplay)(), ((delegate* unmanaged<nint, nint>)getHandle)(window));
        return display != 0 && handle != 0;
    }

    /// <summary>The function's address in the loaded library; false, with the reason, where it cannot be had.</summary>
    public static bool TryFind(string name, out nint address, out string problem)
    {
        var (found, lookupProblem) = Lookup.Value;
        if (found.TryGetValue(name, out address))
        {
            problem = string.Empty;
            return true;
        }

        problem = lookupProblem ?? $"the Raylib library names no {name}";
        return false;
    }

    private static (Dictionary<string, nint>, string?) Resolve()
    {
        var none = new Dictionary<string, nint>(StringComparer.Ordinal);
        if (!MayBeFound)
            return (none, "the windowing layer's own functions are reached only on 64-bit Linux");
        try
        {
            if (!RaylibLibrary.TryLocate(out var path, out var loadedAt)) return (none, "the Raylib library could not be located");
            var found = new Dictionary<string, nint>(StringComparer.Ordinal);
            foreach (var (name, offset) in ElfSymbolTable.Find(path, Names)) found[name] = loadedAt + (nint)offset;
            return (found, null);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return (none, e.Message);
        }
    }
}
