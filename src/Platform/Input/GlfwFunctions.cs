using System.Runtime.InteropServices;

namespace Platform.Input;

/// <summary>
/// GLFW functions that Raylib links inside its library without exporting or wrapping: the callback
/// setters of the input hook and the event wait the desktop host idles in. Found once in the library's
/// symbol table (64-bit Linux only). Also what the drawing asks about the window's buffers.
/// </summary>
internal static class GlfwFunctions
{
    private static readonly HashSet<string> Names =
    [
        "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetScrollCallback",
        "glfwSetWindowRefreshCallback", "glfwWaitEventsTimeout", "glfwPostEmptyEvent",
        "glfwGetX11Display", "glfwGetGLXWindow",
    ];

    private static readonly Lazy<(Dictionary<string, nint> Found, string? Problem)> Lookup = new(Resolve);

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
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return (none, "the windowing layer's own functions are reached only on 64-bit Linux");
        try
        {
            if (!GlfwInputHook.TryLocateRaylib(out var path, out var loadedAt)) return (none, "the Raylib library could not be located");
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
