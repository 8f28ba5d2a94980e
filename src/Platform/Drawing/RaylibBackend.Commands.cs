using Raylib_cs;
using DrawingRectangle = System.Drawing.Rectangle;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Platform.Drawing;

// Draw commands sent to Raylib: a frame's (over its moving pictures, only what meets its area) and a painting's.
public sealed partial class RaylibBackend
{
    // Painting a texture switches the target and its projection: done before a frame or another painting begins.
    // A fitted texture made now is made at the size this list draws it.
    internal static void MakePending(DrawList list)
    {
        foreach (ref readonly var c in list.Commands)
            if (c.Texture is { IsPending: true, FitsDrawnSize: true } fits) fits.DrawnScale = MathF.Max(fits.DrawnScale, DrawnScale(c));
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Texture is not { IsPending: true } texture) continue;
            if (texture is { FitsDrawnSize: true, DrawnScale: > 0 }) texture.Resolution = FitResolution(texture.DrawnScale);
            _ = texture.Native;
        }
    }

    private static float DrawnScale(in DrawCommand c) =>
        MathF.Max(c.Source.Width == 0 ? 0 : MathF.Abs(c.Size.X / c.Source.Width), c.Source.Height == 0 ? 0 : MathF.Abs(c.Size.Y / c.Source.Height));

    internal static (int Width, int Height) WindowSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private void Draw(DrawList list) => Draw(list, 0, list.Count, area: null, framePictures: false);

    /// <summary>
    /// Draws the commands from <paramref name="start"/> to <paramref name="end"/>; with an <paramref name="area"/>,
    /// only those that meet it, clipped to it. A frame's commands (not a painting's) are drawn as their moving
    /// pictures where they have one.
    /// </summary>
    internal void Draw(DrawList list, int start, int end, DrawingRectangle? area, bool framePictures = true)
    {
        var commands = list.Commands;
        var pictures = framePictures && moving.Count > 0;
        for (var i = start; i < end; i++)
        {
            ref readonly var c = ref commands[i];
            // Drawing only a changed area, what cannot reach it is not sent at all: under a software rasteriser
            // even a quad the scissor throws away costs its set-up.
            if (area is { } only && !Meets(c, only)) continue;
            var color = ToRaylib(c.Color);
            switch (c.Kind)
            {
                case DrawKind.Texture when pictures && moving.Find(i) is { } picture:
                    MovingPictures.Draw(picture, c);
                    break;
                case DrawKind.Texture when c.Texture?.Native is Texture2D texture:
                    if (c.Texture.FitsDrawnSize && area is null) c.Texture.DrawnScale = MathF.Max(c.Texture.DrawnScale, DrawnScale(c));
                    DrawTextured(c, texture);
                    break;
                case DrawKind.Rectangle:
                    Raylib.DrawRectanglePro(new RlRectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), c.Origin, c.Rotation, color);
                    break;
                case DrawKind.RoundedRectangle:
                    var shorter = MathF.Min(c.Size.X, c.Size.Y);
                    var roundness = shorter <= 0 ? 0 : Math.Clamp(2f * c.Radius / shorter, 0f, 1f);
                    Raylib.DrawRectangleRounded(new RlRectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), roundness, 12, color);
                    break;
                case DrawKind.Circle:
                    Raylib.DrawCircleV(c.Position, c.Radius, color);
                    break;
                case DrawKind.ClipBegin:
                    var clip = new DrawingRectangle((int)c.Position.X, (int)c.Position.Y, (int)MathF.Ceiling(c.Size.X), (int)MathF.Ceiling(c.Size.Y));
                    Clip(area is { } inside ? DrawingRectangle.Intersect(clip, inside) : clip);
                    break;
                case DrawKind.ClipEnd when area is { } changed:
                    Clip(changed);
                    break;
                case DrawKind.ClipEnd:
                    Raylib.EndScissorMode();
                    break;
                case DrawKind.Text when c.Text is not null:
                    Raylib.DrawTextPro(font, c.Text, c.Position, c.Origin, c.Rotation, c.Radius, 0f, color);
                    break;
            }
        }
    }

    /// <summary>Draws a texture command with the texture made for it.</summary>
    internal static void DrawTextured(in DrawCommand c, Texture2D texture)
    {
        // Render textures hold their rows bottom up: read the region upside down. A fitted texture's
        // own pixels are its image's at its resolution.
        var r = c.Texture!.Resolution;
        var s = new System.Drawing.RectangleF(c.Source.X * r, c.Source.Y * r, c.Source.Width * r, c.Source.Height * r);
        var source = new RlRectangle(s.X, texture.Height - s.Y - s.Height, s.Width, -s.Height);
        Raylib.DrawTexturePro(texture, source, new RlRectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), c.Origin, c.Rotation, ToRaylib(c.Color));
    }

    // Clips always count; anything else by its box, widened as the changed area is for soft edges.
    internal bool Meets(in DrawCommand c, DrawingRectangle inside)
    {
        if (c.Kind is DrawKind.ClipBegin or DrawKind.ClipEnd) return true;
        var box = ChangedArea.Bounds(c, measure);
        box.Inflate(ChangedArea.Margin, ChangedArea.Margin);
        return box.IntersectsWith(inside);
    }

    internal static void Clip(DrawingRectangle box) => Raylib.BeginScissorMode(box.X, box.Y, Math.Max(0, box.Width), Math.Max(0, box.Height));

    internal static RlColor ToRaylib(Color c) => new(c.RByte, c.GByte, c.BByte, c.AByte);

}
