/*
 * Checks that the layout rule accepts x64 on Linux, and turns down three other architectures on
 * Linux as well as x64 on another system.
 */
using System.Runtime.InteropServices;
using Platform.Drawing;
using Platform.Native;

namespace Platform.Tests.Drawing;

public sealed class XlibLayoutTests
{
    [Theory]
    [InlineData(Architecture.X64, true, true)]
    [InlineData(Architecture.Arm64, true, false)]
    [InlineData(Architecture.X86, true, false)]
    [InlineData(Architecture.Arm, true, false)]
    [InlineData(Architecture.X64, false, false)]
    public void Xlib_structures_are_read_by_their_offsets_only_on_x86_64_linux(Architecture architecture, bool linux, bool holds) =>
        Assert.Equal(holds, XlibLayout.Holds(architecture, linux));
}
