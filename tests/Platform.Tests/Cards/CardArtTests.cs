/*
 * Checks the naming of card faces and the two sprite sets that CardArt.Paint makes. Paint is given
 * a recording backend, so the tests can look at the textures it asked for and at the draw commands
 * inside them. Raw card indices run from 1 to 52, while face names run from "0" to "51".
 */
using Platform.Cards;
using Platform.Drawing;

namespace Platform.Tests.Cards;

public class CardArtTests
{
    [Theory]
    [InlineData(1, "0")]
    [InlineData(13, "12")]
    [InlineData(27, "26")]
    [InlineData(52, "51")]
    public void A_face_is_named_by_its_raw_index_less_one(int rawIndex, string name)
    {
        Assert.Equal(name, CardArt.FaceName(rawIndex));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(53)]
    public void A_raw_index_outside_the_deck_has_no_face(int rawIndex)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => CardArt.FaceName(rawIndex));
        Assert.Contains(rawIndex.ToString(), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Both_sets_hold_52_faces_and_a_back_in_separate_cells_of_one_atlas_and_share_one_overlay_texture()
    {
        var backend = new RecordingBackend();
        var art = CardArt.Paint(backend);

        foreach (var set in new[] { art.Classic, art.Small })
        {
            Assert.Same(set, SpriteSet.Find(set.Name));
            // 52 faces, one back and one overlay make 54.
            Assert.Equal(54, set.Count);
            // The overlay is left out here because it lives in a texture of its own; the other 53
            // must share one texture and have 53 different regions.
            var sprites = set.Names.Where(n => n != CardArt.OverlayName).Select(n => set.Get(n)!).ToList();
            Assert.Single(sprites.Select(s => s.Texture).Distinct());
            Assert.Equal(53, sprites.Select(s => s.Region).Distinct().Count());
            sprites.Add(set.Get(CardArt.OverlayName)!);
            Assert.All(sprites, s => Assert.Equal(CardArt.WorldWidth, s.WorldSize.X, 4));
            Assert.All(sprites, s => Assert.Equal(0.4275f, s.WorldSize.Y, 4));
            Assert.NotNull(set.Get(CardArt.BackName));
        }

        // The empty places and shadows draw the overlay: with either set on, the board needs one atlas only.
        Assert.Same(art.Classic.Get(CardArt.OverlayName), art.Small.Get(CardArt.OverlayName));
        Assert.Equal(CardArt.OverlayTextureName, art.Classic.Get(CardArt.OverlayName)!.Texture.Name);
        // The order counts too: the overlay texture is made first, then the classic atlas, then
        // the small one.
        Assert.Equal([CardArt.OverlayTextureName, CardArt.ClassicSetName, CardArt.SmallSetName], backend.Textures.Select(t => t.Texture.Name));
    }

    [Fact]
    public void Red_suits_are_painted_in_red_ink_and_corner_marks_carry_rank_and_suit()
    {
        var backend = new RecordingBackend();
        CardArt.Paint(backend);
        var texts = backend.Textures.Single(t => t.Texture.Name == CardArt.ClassicSetName).Content.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).ToList();

        Assert.Contains(texts, c => c.Text == "10");
        // Colours are tested by loose bounds, so a shade may change as long as hearts stay clearly
        // red and spades dark.
        Assert.Contains(texts, c => c.Text == "\u2665" && c.Color.R > 0.7f && c.Color.G < 0.3f);
        Assert.Contains(texts, c => c.Text == "\u2660" && c.Color.R < 0.2f);
        // Text must start within the width of 14 cards.
        Assert.All(texts, c => Assert.True(c.Position.X >= 0 && c.Position.X <= 14 * CardArt.PixelWidth));
    }
}
