using Game.Tests.Play;
using Platform.Web;
using Tavrin.UI;

namespace Game.Tests.Screens;

/// <summary>A board scope that also puts back the process-wide hooks the screens' tests replace.</summary>
public abstract class ScreenScope : BoardScope, IDisposable
{
    private readonly IUrlOpener opener = SystemBrowser.Opener;

    void IDisposable.Dispose()
    {
        SystemBrowser.Opener = opener;
        SafeAreaRect.PlatformSafeArea = static screen => screen.SafeArea;
        SafeAreaRect.RunsInEditor = false;
        SafeAreaRect.CurrentDevice = SafeAreaDevice.None;
        Dispose();
    }
}
