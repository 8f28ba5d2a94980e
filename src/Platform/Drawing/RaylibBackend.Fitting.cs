using Raylib_cs;

namespace Platform.Drawing;

// Fitted art: textures painted at the size they are drawn at, and made again when that size moves far enough.
public sealed partial class RaylibBackend
{
    private readonly List<Fitted> fitted = [];
    // A fitted texture was made again for the size it is shown at: the next frame is drawn whole with it.
    private bool refitted;

    /// <summary>Steps of a fitted texture's resolution: a card of 200 pixels is painted 4 pixels wider at a time.</summary>
    private const float FitStep = 0.02f;

    /// <summary>Smaller by this much before a fitted texture is painted again smaller, so a window resized back and forth does not repaint at every step.</summary>
    private const float FitShrinkMargin = 0.1f;

    // A fitted texture at its resolution: its kept picture of that size, or painted at that scale.
    private Texture2D MakeFitted(Fitted entry)
    {
        var texture = entry.Texture;
        var (width, height) = ((int)MathF.Ceiling(texture.Width * texture.Resolution), (int)MathF.Ceiling(texture.Height * texture.Resolution));
        var key = Cache is null ? null : TextureCache.KeyForVersion(width, height, entry.Version, FontIdentity);
        if (key is not null && File.Exists(Cache!.PathFor(texture.Name, key)) && Load(texture.Name, key, width, height) is { } loaded) return loaded;
        var content = entry.Content();
        return Paint(texture.Name, DrawsTextures(content) ? null : key, width, height, content, texture.Resolution);
    }

    // The resolution that shows a texture drawn at this scale without enlarging it: whole steps, at most its own size.
    private static float FitResolution(float drawnScale) => Math.Clamp(MathF.Ceiling(drawnScale / FitStep - 1e-3f) * FitStep, FitStep, 1f);

    // After a whole frame: a fitted texture drawn larger than its pixels, or much smaller, is made again for the next one.
    private bool Refit()
    {
        var any = false;
        foreach (var entry in fitted)
        {
            var texture = entry.Texture;
            var drawn = texture.DrawnScale;
            texture.DrawnScale = 0;
            if (drawn <= 0 || texture.Made is not Texture2D made) continue;
            var want = FitResolution(drawn);
            if (want <= texture.Resolution && want > texture.Resolution - FitShrinkMargin) continue;
            texture.Resolution = want;
            texture.Remake(() =>
            {
                Unload(made);
                return MakeFitted(entry);
            });
            any = true;
        }

        return any;
    }

    private void Unload(Texture2D texture)
    {
        Raylib.UnloadTexture(texture);
        textures.Remove(texture);
    }

    private sealed record Fitted(Texture Texture, string Version, Func<DrawList> Content);
}
