/*
 * Checks the screen density by swapping the static display source for a fake one. Since that
 * source is shared by the process, each test puts the earlier one back and the class runs in the
 * non-parallel collection.
 */
using Kit.Tests.Core;
using Platform.Device;
using Quorvel.Core.EngineUtil;

namespace Kit.Tests.Runtime.EngineGlue;

[Collection(ProcessWideStateCollection.Name)]
public sealed class ScreenInfoDpiTests : IDisposable
{
    private readonly Func<DisplayInfo> original = DeviceFacts.DisplaySource;

    public void Dispose() => DeviceFacts.DisplaySource = original;

    [Fact]
    public void The_density_is_the_monitor_s_as_the_platform_reports_it()
    {
        DeviceFacts.DisplaySource = () => new DisplayInfo(2, 2560, 1440, 109.5f, 144);

        Assert.Equal(109.5f, ScreenInfo.Dpi);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_window_or_when_the_platform_fails_the_density_is_0(bool throwing)
    {
        // Both an empty display and a source that throws must give 0, so callers need to handle 0
        // as "unknown" before dividing by it.
        DeviceFacts.DisplaySource = throwing ? () => throw new InvalidOperationException("no display server") : () => DisplayInfo.None;

        Assert.Equal(0f, ScreenInfo.Dpi);
    }
}
