using Platform.Scenes;

namespace Tavrin.Scripts.UI.IDFA;

/// <summary>A development aid of the tracking popups' canvas that switches itself off on its first frame.</summary>
public sealed class IdfaCanvasTester : Behaviour
{
    protected override void OnFrame() => Enabled = false;
}
