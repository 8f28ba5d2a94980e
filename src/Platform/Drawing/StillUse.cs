namespace Platform.Drawing;

/// <summary>What a frame does with the still layer (<see cref="StillRule"/>).</summary>
internal enum StillUse
{
    /// <summary>Every command that meets an area is drawn; a layer held stays only if the plan's memory still holds it.</summary>
    None,

    /// <summary>The frame's first commands are drawn into the layer now, then the frame draws from it.</summary>
    Make,

    /// <summary>The layer made for an earlier frame holds the frame's first commands: they are copied, not drawn.</summary>
    Reuse,
}
