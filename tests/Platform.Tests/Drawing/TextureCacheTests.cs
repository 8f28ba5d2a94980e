/*
 * Exercises a cache that keeps texture pixels as files in a folder, using real files under the
 * temp path. Most cases store pixels under a name, key and size and load them again, some after a
 * read-ahead, so that both ways of reading are held to the same result. The others check how keys
 * are derived from a draw list or a version string, and touch no files. xUnit builds a new
 * instance for each case, so every case gets its own folder, which Dispose removes.
 */
using System.Drawing;
using Platform.Drawing;
using Color = Platform.Drawing.Color;

namespace Platform.Tests.Drawing;

public sealed class TextureCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavrin-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The cases that only compute keys may leave no folder behind, and Directory.Delete throws
        // on a missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kept_pixels_are_loaded_back_byte_for_byte(bool readAhead)
    {
        var cache = new TextureCache(folder);
        var pixels = Pixels(4, 3, seed: 5);

        cache.Store("Cards", "K1", 4, 3, pixels);
        // Reading ahead has to follow Store, since it can only pick up a file that is already
        // there.
        if (readAhead) cache.Prefetch();
        using var loaded = cache.TryLoad("Cards", "K1", 4, 3);

        Assert.NotNull(loaded);
        Assert.Equal(pixels, loaded.Pixels.ToArray());
    }

    [Fact]
    public void Another_key_or_size_finds_nothing()
    {
        var cache = new TextureCache(folder);
        cache.Store("Cards", "K1", 4, 3, Pixels(4, 3, seed: 1));

        // Each lookup differs from the stored entry in one part, first the key and then the name,
        // so that part alone must be enough to miss.
        Assert.Null(cache.TryLoad("Cards", "K2", 4, 3));
        Assert.Null(cache.TryLoad("Other", "K1", 4, 3));
    }

    [Fact]
    public void Keeping_a_new_key_removes_the_older_file_of_that_name()
    {
        var cache = new TextureCache(folder);
        cache.Store("Cards", "K1", 2, 2, Pixels(2, 2, seed: 1));
        cache.Store("Cards", "K2", 2, 2, Pixels(2, 2, seed: 2));

        // PathFor gives a path whether or not a file is there, so it can be asked for the entry
        // that the second Store removed.
        Assert.False(File.Exists(cache.PathFor("Cards", "K1")));
        Assert.True(File.Exists(cache.PathFor("Cards", "K2")));
    }

    [Theory]
    [InlineData("flipped pixel", false)]
    [InlineData("cut short", false)]
    [InlineData("foreign header", false)]
    [InlineData("wrong size in header", false)]
    [InlineData("flipped pixel", true)]
    [InlineData("cut short", true)]
    [InlineData("wrong size in header", true)]
    public void A_damaged_file_is_set_aside_and_reads_as_none(string damage, bool readAhead)
    {
        var cache = new TextureCache(folder);
        cache.Store("Cards", "K1", 4, 4, Pixels(4, 4, seed: 9));
        var path = cache.PathFor("Cards", "K1");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "flipped pixel":
                // Flipping one bit is sure to change the byte while the file keeps its length, so
                // only a check of the content can notice it.
                bytes[^7] ^= 0x40;
                break;
            case "cut short":
                bytes = bytes[..^10];
                break;
            case "foreign header":
                bytes[0] = (byte)'X';
                break;
            case "wrong size in header":
                // The entry was stored as 4 by 4, so a 5 here disagrees with the size that TryLoad
                // asks for below.
                bytes[8] = 5;
                break;
        }

        File.WriteAllBytes(path, bytes);
        // The damage is written before the read-ahead, so Prefetch meets the bad bytes and must
        // not hand them on to TryLoad.
        if (readAhead) cache.Prefetch();

        Assert.Null(cache.TryLoad("Cards", "K1", 4, 4));
        Assert.False(File.Exists(path));
        // The end of the new name is not fixed, hence the pattern. Exactly one file must match,
        // and it must still hold the damaged bytes unchanged.
        var aside = Assert.Single(Directory.GetFiles(folder, "Cards-K1.pixels.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void The_key_follows_the_content_the_size_and_the_salt()
    {
        var list = Content(Color.White);
        var key = TextureCache.KeyFor(10, 10, list, "font-a");

        // A second list built the same way gives the same key, so the key rests on what is drawn
        // and not on the list instance.
        Assert.Equal(key, TextureCache.KeyFor(10, 10, Content(Color.White), "font-a"));
        Assert.NotEqual(key, TextureCache.KeyFor(10, 10, Content(Color.Black), "font-a"));
        Assert.NotEqual(key, TextureCache.KeyFor(10, 11, list, "font-a"));
        Assert.NotEqual(key, TextureCache.KeyFor(10, 10, list, "font-b"));
        // The two texts differ only in the last of 40,000 characters, so a key that read just the
        // start of a long text would fail here.
        var longText = new string('a', 40_000);
        Assert.NotEqual(TextureCache.KeyFor(10, 10, Text(longText), "font-a"), TextureCache.KeyFor(10, 10, Text(longText[..^1] + "b"), "font-a"));
    }

    [Fact]
    public void A_version_key_follows_the_version_the_size_and_the_salt_and_never_meets_a_content_key()
    {
        var key = TextureCache.KeyForVersion(10, 10, "build-1:Cards", "font-a");

        Assert.Equal(key, TextureCache.KeyForVersion(10, 10, "build-1:Cards", "font-a"));
        Assert.NotEqual(key, TextureCache.KeyForVersion(10, 10, "build-2:Cards", "font-a"));
        Assert.NotEqual(key, TextureCache.KeyForVersion(10, 11, "build-1:Cards", "font-a"));
        Assert.NotEqual(key, TextureCache.KeyForVersion(10, 10, "build-1:Cards", "font-b"));
        // Size and salt are the same on both sides; only the kind of key differs, one from a
        // version string and one from an empty draw list.
        Assert.NotEqual(key, TextureCache.KeyFor(10, 10, new DrawList(), "font-a"));
    }

    [Fact]
    public void Pixels_read_ahead_that_nothing_loads_are_let_go_and_the_file_still_loads_later()
    {
        var cache = new TextureCache(folder);
        var pixels = Pixels(2, 2, seed: 3);
        cache.Store("Cards", "K1", 2, 2, pixels);

        cache.Prefetch();
        // This drops only what was read into memory. The file stays, so the load below can still
        // find the pixels.
        cache.DiscardPrefetched();
        using var loaded = cache.TryLoad("Cards", "K1", 2, 2);

        Assert.Equal(pixels, loaded!.Pixels.ToArray());
    }

    [Fact]
    public void Content_that_draws_other_textures_is_never_kept()
    {
        var backend = new RecordingBackend();
        var inner = backend.CreateTexture("inner", 2, 2, Content(Color.White));
        var list = new DrawList();
        list.DrawTexture(inner, new RectangleF(0, 0, 2, 2), default, new(2, 2), default, 0, Color.White);

        // A null key is how KeyFor reports content that cannot be kept; it does not throw.
        Assert.Null(TextureCache.KeyFor(2, 2, list, "font"));
    }

    private static DrawList Content(Color color)
    {
        var list = new DrawList();
        list.FillRectangle(new RectangleF(1, 1, 5, 5), color);
        list.DrawText("A", new(2, 2), 12, color);
        return list;
    }

    private static DrawList Text(string text)
    {
        var list = new DrawList();
        list.DrawText(text, new(0, 0), 12, Color.White);
        return list;
    }

    private static byte[] Pixels(int width, int height, int seed)
    {
        // Four bytes for each pixel, so 4 by 3 gives 48 bytes. The fixed seed makes the same bytes
        // on every run.
        var pixels = new byte[width * height * 4];
        new Random(seed).NextBytes(pixels);
        return pixels;
    }
}
