using Platform.Scenes;
using Platform.UI.Rects;

namespace Tavrin.UI;

/// <summary>On a bottom toolbar: grows it by the bottom inset so its buttons stay clear of the system strip.</summary>
public sealed class SafeAreaToolbar : Behaviour
{
    private RectTransform _rectTransform = null!;
    private float _initialHeight;

    public RectTransform RectTransform => _rectTransform;

    protected override void OnCreate()
    {
        _rectTransform = GetBehaviour<RectTransform>() ?? Owner.AddBehaviour<RectTransform>();
        _initialHeight = _rectTransform.Height;
    }

    public void UpdateForSafeArea(float safeAreaHeight) =>
        _rectTransform.SetSizeWithCurrentAnchors(Axis.Vertical, _initialHeight + safeAreaHeight);
}
