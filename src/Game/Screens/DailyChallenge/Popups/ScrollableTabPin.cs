using Platform.Scenes;
using Platform.UI.Widgets;

namespace Tavrin.UI.DailyChallenge;

/// <summary>One page's dot under a paged view: filled while its page is the current one.</summary>
public sealed class ScrollableTabPin : Behaviour
{
    internal Image _filledImage = null!;

    public void SetPinState(bool on) => _filledImage.Owner.SetActive(on);
}
