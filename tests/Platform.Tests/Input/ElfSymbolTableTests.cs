/*
 * Compares offsets read from the raylib file on disk with addresses in the copy that is loaded in
 * the process. The library is loaded first so that it can be located, and an offset plus the load
 * address must then equal the address the loader gives. A second case hands the reader a plain
 * text file.
 */
using System.Runtime.InteropServices;
using Platform.Input;
using Platform.Native;
using Raylib_cs;

namespace Platform.Tests.Input;

/// <summary>The symbol reader against the loader: the bundled Raylib library's GLFW functions are found although none is exported.</summary>
public sealed class ElfSymbolTableTests
{
    [Fact]
    public void It_finds_unexported_functions_and_agrees_with_the_loader_on_exported_ones()
    {
        // On other systems and architectures the test passes without checking anything.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var exported = NativeLibrary.GetExport(library, "InitWindow");
        Assert.True(RaylibLibrary.TryLocate(out var path, out var loadedAt));

        var found = ElfSymbolTable.Find(path, new HashSet<string> { "InitWindow", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "no such function" });

        Assert.Equal(exported, loadedAt + (nint)found["InitWindow"]);
        // The loader must fail to find this name, which shows that the match below can only come
        // from the symbol reader.
        Assert.False(NativeLibrary.TryGetExport(library, "glfwSetMouseButtonCallback", out _));
        Assert.Contains("glfwSetMouseButtonCallback", found.Keys);
        Assert.Contains("glfwSetCursorPosCallback", found.Keys);
        Assert.DoesNotContain("no such function", found.Keys);
    }

    [Fact]
    public void A_file_that_is_not_ELF_names_nothing()
    {
        var path = Path.GetTempFileName();
        try
        {
            // The text is longer than 64 bytes, so its length alone is no reason to turn it down.
            File.WriteAllText(path, "not a library, but long enough to hold an ELF header of sixty-four bytes.");
            Assert.Empty(ElfSymbolTable.Find(path, new HashSet<string> { "InitWindow" }));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
