using Platform.UI.Rects;

namespace Tavrin.UI;

/// <summary>Normalised safe areas (origin bottom left) of two notched phones; element 0 portrait, 1 landscape.</summary>
public static class SafeAreaTemplates
{
    public static readonly Rect[] NSA_iPhoneX =
    [
        new(0f, 0.04187192f, 1f, 0.9039409f),
        new(0.054187194f, 0.056f, 0.89162564f, 0.944f),
    ];

    public static readonly Rect[] NSA_iPhoneXsMax =
    [
        new(0f, 0.03794643f, 1f, 0.9129464f),
        new(0.04910714f, 0.050724637f, 0.90178573f, 0.9492754f),
    ];
}
