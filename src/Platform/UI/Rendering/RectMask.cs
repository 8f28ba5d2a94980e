using Platform.Scenes;

namespace Platform.UI.Rendering;

/// <summary>Shows its object's descendants only inside its rectangle (scroll view ports).</summary>
public sealed class RectMask : Behaviour;
