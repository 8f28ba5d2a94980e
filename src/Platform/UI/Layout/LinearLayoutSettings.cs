using Platform.UI.Text;

namespace Platform.UI.Layout;

/// <summary>The settings of a horizontal or vertical layout.</summary>
public readonly record struct LinearLayoutSettings(
    bool Vertical,
    RectOffset Padding,
    float Spacing,
    TextAnchor ChildAlignment,
    bool ControlWidth,
    bool ControlHeight,
    bool ForceExpandWidth,
    bool ForceExpandHeight);
