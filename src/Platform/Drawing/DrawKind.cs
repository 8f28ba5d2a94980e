namespace Platform.Drawing;

public enum DrawKind
{
    /// <summary>A texture region stretched over the box.</summary>
    Texture,

    /// <summary>A filled box.</summary>
    Rectangle,

    /// <summary>A filled box with rounded corners (not rotated); <see cref="DrawCommand.Radius"/> is the corner radius.</summary>
    RoundedRectangle,

    /// <summary>A filled circle around <see cref="DrawCommand.Position"/>; <see cref="DrawCommand.Radius"/> is its radius.</summary>
    Circle,

    /// <summary>Text in the shipped font, its top left at the box's place; <see cref="DrawCommand.Radius"/> is the font size.</summary>
    Text,

    /// <summary>Later commands show only inside the box (until <see cref="ClipEnd"/>); a new clip replaces the last.</summary>
    ClipBegin,

    /// <summary>Ends the clip: later commands show everywhere again.</summary>
    ClipEnd,
}
