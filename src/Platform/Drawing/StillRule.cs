using System.Drawing;

namespace Platform.Drawing;

/// <summary>
/// When the still layer (<see cref="StillLayer"/>) holds the part of a changed-area frame below its first
/// changed command, in one place: the same first command changed in two frames at most
/// <see cref="MovementGap"/> apart (a movement, not the clock's second), at least <see cref="MinCommands"/>
/// commands lie below it and no clip among them (the layer's rows run as the window's, which a clip's scissor
/// would not follow). A layer made is reused while frames stay that close and change nothing below it, at the
/// same window size and background; anything else drops it, as does a whole frame or a rest. Pure: the
/// time is the frame clock's, handed in.
/// </summary>
internal static class StillRule
{
    /// <summary>Below this many commands the still part costs too little to be worth a texture.</summary>
    public const int MinCommands = 16;

    /// <summary>Changed-area frames further apart than this are no movement (the clock's second): the layer goes.</summary>
    public static readonly TimeSpan MovementGap = TimeSpan.FromSeconds(0.25);

    /// <summary>
    /// For a changed-area frame whose commands before <paramref name="firstChange"/> equal the last frame's:
    /// what it does with the layer, how many commands it copies from it (0: it draws them all), and what to remember.
    /// </summary>
    public static (StillUse Use, int DrawFrom, StillMemory Next) Decide(
        StillMemory memory, ReadOnlySpan<DrawCommand> frame, int firstChange, Color background, Size size, TimeSpan now)
    {
        var moving = memory.LastAt is { } lastAt && now - lastAt <= MovementGap;
        memory = memory with { LastAt = now };
        if (memory.Held > 0 && (!moving || memory.Held > firstChange || memory.Size != size || memory.Background != background))
            memory = memory.Dropped;
        if (memory.Held > 0) return (StillUse.Reuse, memory.Held, memory);

        var repeated = moving && firstChange == memory.LastFirstChange;
        memory = memory with { LastFirstChange = firstChange };
        if (!repeated || firstChange < MinCommands || HasClip(frame[..firstChange])) return (StillUse.None, 0, memory);
        return (StillUse.Make, firstChange, memory with { Held = firstChange, Size = size, Background = background });
    }

    /// <summary>How many of the first commands two frames share.</summary>
    public static int FirstChange(ReadOnlySpan<DrawCommand> before, ReadOnlySpan<DrawCommand> now)
    {
        var first = 0;
        var common = Math.Min(now.Length, before.Length);
        while (first < common && now[first] == before[first]) first++;
        return first;
    }

    private static bool HasClip(ReadOnlySpan<DrawCommand> commands)
    {
        foreach (ref readonly var c in commands)
            if (c.Kind is DrawKind.ClipBegin or DrawKind.ClipEnd) return true;
        return false;
    }
}
