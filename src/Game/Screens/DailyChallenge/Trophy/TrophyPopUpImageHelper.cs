using Platform.Drawing;
using Platform.Scenes;
using Image = Platform.UI.Widgets.Image;

namespace Tavrin.UI.DailyChallenge;

/// <summary>On each trophy artwork object: its trophy and shadow images, and the month whose art it carries.</summary>
public sealed class TrophyPopUpImageHelper : Behaviour
{
    internal Image _trophyImage = null!;
    internal Image _shadowImage = null!;

    public int Month { get; set; }

    public void SetPopUpSprite(Sprite trophySprite, Sprite shadowSprite, int month)
    {
        _trophyImage.Sprite = trophySprite;
        _shadowImage.Sprite = shadowSprite;
        Month = month;
    }
}
