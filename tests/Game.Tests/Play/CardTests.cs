/*
 * Sets up a dealt or written board, changes a setting, a card's input capacity or the pointer, and
 * reads the result from the card's view and its box collider. Settings go through the rig, which
 * passes them on to the cards, so no redraw is asked for here. Pointer tests step the host after
 * each press or release, since input is handled in a step.
 */
using System.Numerics;
using Platform.Cards;
using Platform.Drawing;
using Tavrin.Board.Cards;
using Tavrin.Settings;

namespace Game.Tests.Play;

/// <summary>A card's dimming, touchable area and face on the board.</summary>
public sealed class CardTests : BoardScope
{
    [Fact]
    public void Playable_cards_dims_exactly_the_cards_that_cannot_be_played_and_only_while_it_is_on()
    {
        var rig = new BoardRig(autoComplete: false, seeds: new FixedSeed(3));
        Assert.DoesNotContain(rig.Board.cards, c => c.View.IsShadowShown);

        rig.Settings.UpdateSetting(Setting.PlayableCards, true);
        // The shadow has to be the exact opposite of the open face, so neither a dimmed playable
        // card nor an undimmed blocked one gets through.
        Assert.All(rig.Board.cards, c => Assert.Equal(!c.View.IsFaceOpen, c.View.IsShadowShown));
        Assert.All(rig.Board.tableaus, t => Assert.All(t.getInactiveCards(), c => Assert.True(c.View.IsShadowShown)));
        Assert.All(rig.Board.tableaus, t => Assert.False(t.GetLastCard()!.View.IsShadowShown));

        rig.Settings.UpdateSetting(Setting.PlayableCards, false);
        Assert.DoesNotContain(rig.Board.cards, c => c.View.IsShadowShown);
    }

    [Theory]
    [InlineData("AS", true)] // a foundation's card
    [InlineData("5H", true)] // a reserve cell's card
    [InlineData("8D", false)] // a column's card
    public void A_card_that_takes_no_touches_is_dimmed_only_in_a_column(string name, bool open)
    {
        var rig = new BoardRig(autoComplete: false, layout: "F: AS | - | - | -\nR: 5H | - | - | -\n1: 9C / 8D");
        var card = rig.Card(name);

        // The same call is made in three kinds of holder; only the card in the column loses its
        // open face, while the collider is switched off in all three.
        card.SetInputCapacity(InputCapacity.None, 0);

        Assert.Equal(open, card.View.IsFaceOpen);
        Assert.False(card.boxCollider2D.Enabled);
    }

    [Fact]
    public void A_run_card_under_another_takes_touches_only_on_its_visible_strip()
    {
        var rig = new BoardRig(autoComplete: false, layout: "1: 9S 8H 7C");
        var (nine, seven) = (rig.Card("9S"), rig.Card("7C"));

        Assert.Equal(InputCapacity.TopCustom, nine.InputCapacity);
        Assert.Equal(new Vector2(0.285f, 0.352f * 0.4275f), nine.boxCollider2D.Size);
        // The offset lifts the strip to the card's top edge: the centre goes up about 0.1385, half
        // the strip is about 0.0752, and together they make 0.21375, half of the 0.4275 card
        // height.
        Assert.Equal((1 - 0.352f) * 0.5f * 0.4275f, nine.boxCollider2D.Offset.Y, 5);
        Assert.Equal(InputCapacity.Full, seven.InputCapacity);
        Assert.Equal(Card.CardSize, seven.boxCollider2D.Size);
    }

    [Fact]
    public void The_face_is_the_sprite_named_by_the_raw_index_less_one_from_the_atlas_of_the_card_size()
    {
        var rig = new BoardRig(autoComplete: false, layout: "1: KD");
        var king = rig.Card("KD");
        rig.Host.Step();

        // The atlases this scene painted: the registry by name holds whichever scene painted last.
        var (classic, small) = (king.View._spriteAtlasClassic!, king.View._spriteAtlasSmall!);
        Assert.Equal((CardArt.ClassicSetName, CardArt.SmallSetName), (classic.Name, small.Name));
        // KD has raw index 52, three suits of 13 plus 13, so its sprite is named 51. The check is
        // for the same object, not an equal one.
        Assert.Same(classic.Get("51"), King(king));
        rig.Settings.UpdateSetting(Setting.SmallCards, true);
        Assert.Same(small.Get("51"), King(king));
    }

    [Fact]
    public void A_press_on_a_movable_card_cancels_hint_pulses_and_one_on_an_unmovable_run_does_not()
    {
        // All cells are filled and no column is empty, so there is no spare place for lifting the
        // three-card run by its 9S, while 7C lies alone at the end and can be picked up.
        const string layout = "R: 2C | 3C | 4C | 5C\n1: 9S 8H 7C\n2: 6C\n3: 7D\n4: 9C\n5: 2D\n6: 3D\n7: 4D";
        var rig = new BoardRig(autoComplete: false, layout: layout);
        var cell = rig.Board.tavrins[0];
        cell.StartHintAnimation();

        rig.Host.Input.PointerDown(rig.TouchPoint(rig.Card("9S")));
        rig.Host.Step();
        Assert.True(cell.hintLight!.ActiveSelf);
        // The first press is released before the next, so that the press on 7C counts as a new
        // one.
        rig.Host.Input.PointerUp(rig.TouchPoint(rig.Card("9S")));
        rig.Host.Step();

        rig.Host.Input.PointerDown(rig.TouchPoint(rig.Card("7C")));
        rig.Host.Step();
        Assert.False(cell.hintLight.ActiveSelf);
    }

    /// <summary>
    /// Reads the sprite afresh at each call, so it can be asked again after the card size has
    /// changed.
    /// </summary>
    private static Sprite? King(Card card) => card.View._background.Sprite;
}
