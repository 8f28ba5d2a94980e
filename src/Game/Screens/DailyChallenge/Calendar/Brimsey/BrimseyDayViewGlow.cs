using Platform.Scenes;
using Platform.UI.Widgets;

namespace Tavrin.UI.DailyChallenge.Calendar.Brimsey;

/// <summary>A day cell's light on the glow layer above the grid.</summary>
public sealed class BrimseyDayViewGlow : Behaviour
{
    internal Image _glowImage = null!;

    public void SetState(bool on) => _glowImage.Owner.SetActive(on);
}
