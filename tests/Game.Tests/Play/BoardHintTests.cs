/*
 * Drives the hint coordinator on a real board and checks what the player sees: a gliding copy of a
 * card when a move exists, otherwise pulsing empty places or a text that no moves are left. Layout
 * builds boards where the first column and the fourth reserve cell alone decide which case
 * applies. The constructor listens to the hint messages, so each test can compare what was
 * announced with what is on the board.
 */
using Tavrin.HintShuffle;
using Tavrin.Operations;
using Tavrin.Utilities;
using BoardHintCard = Tavrin.Board.Hints.BoardHintCard;

namespace Game.Tests.Play;

/// <summary>The Hint button on the game's own board: real cards and holders behind the hint coordinator.</summary>
public sealed class BoardHintTests : BoardScope
{
    private readonly List<(int Index, int Count, string? Text)> presented = [];
    private int ended;

    /// <summary>
    /// xUnit makes a new instance for each test, so the list and the counter start empty.
    /// </summary>
    public BoardHintTests()
    {
        MostrelMessenger.AddListener<int, int, string?>(MostrelMessengerEvents.PresentingHint, (i, n, text) => presented.Add((i, n, text)));
        MostrelMessenger.AddListener(MostrelMessengerEvents.PresentingHintEnded, () => ended++);
    }

    /// <summary>
    /// Single-card runs that fit nowhere (no aces, no red six, no empty column) but what the first column
    /// may hold; kings in the first three reserve cells.
    /// </summary>
    private static string Layout(string firstColumn, string fourthCell) =>
        $"R: KC | KD | KH | {fourthCell}\n1: {firstColumn}\n2: 6S\n3: 9C\n4: 9S\n5: 2D\n6: 2H\n7: JC\n8: JS";

    [Fact]
    public void A_hint_glides_a_copy_of_the_card_onto_its_column_and_touching_a_card_removes_copy_and_outline()
    {
        // The red 5H fits only the black 6S in column 2, so there is exactly one hint.
        var rig = new BoardRig(autoComplete: false, layout: Layout("5H", "KS"));
        var hints = HintCoordinator.MainCoordinator!;
        Assert.Same(rig.Board.Owner, hints.Owner);
        var card = rig.Card("5H");
        var resting = card.Owner.WorldPosition;
        var target = rig.Column(2).GetNextCardPositionForCard(card);

        var hint = Assert.Single(hints.GetHints());
        Assert.Same(card, Assert.IsType<BoardHintCard>(hint.Card).Card);
        Assert.True(hints.ShowHints());
        Assert.False(hints.ShowHints()); // the copy is on screen: a second press does nothing
        // The extra 0.02 seconds carry the copy past the end of its glide, so its position can be
        // compared with the target.
        rig.Host.Advance(HintCoordinator.StartPause + HintCoordinator.GlideSeconds + 0.02);

        var copy = hints.HintClone!;
        Assert.Equal(card.GetRawIndex().ToString(), Assert.Single(copy.Children).Name);
        Assert.Equal(target.X, copy.WorldPosition.X, 3);
        Assert.Equal(target.Y, copy.WorldPosition.Y, 3);
        Assert.Equal(resting, card.Owner.WorldPosition);
        Assert.True(hints.HintIndicator!.Owner.ActiveSelf);
        Assert.Equal([(1, 1, null)], presented);

        // Only a rise is checked, so end messages sent earlier do not matter.
        var endedBefore = ended;
        rig.Host.Input.PointerDown(rig.TouchPoint(rig.Card("9C")));
        rig.Host.Step();

        Assert.Null(hints.HintClone);
        Assert.True(copy.IsDestroyed);
        Assert.False(hints.HintIndicator.Owner.ActiveSelf);
        Assert.True(ended > endedBefore);
    }

    [Theory]
    [InlineData("-", "Move a card to an empty column or cell.", false)]
    [InlineData("KS", "No moves left. Try undoing a move or start a new game.", true)]
    public void Without_a_hint_the_empty_places_pulse_or_the_localised_no_moves_text_shows_and_is_counted(
        string fourthCell, string text, bool counted)
    {
        // The black 5S cannot go on 6S, so no hint exists. With "-" the fourth cell is the one
        // empty place; with KS nothing is free.
        var rig = new BoardRig(autoComplete: false, layout: Layout("5S", fourthCell));
        var hints = HintCoordinator.MainCoordinator!;
        var light = rig.Board.tavrins[3].hintLight!;
        // Clears calls recorded while the rig was built, so the check below sees only this press.
        OperationsRecord.Clear();

        Assert.True(hints.ShowHints());
        rig.Host.Step();

        Assert.Equal([(0, 0, text)], presented);
        Assert.Equal(counted, OperationsRecord.Calls.Contains("track hint: button/not_available/-/-/-"));
        Assert.Equal(!counted, light.ActiveSelf);

        // A touch on a card stops the pulse at once.
        rig.Host.Input.PointerDown(rig.TouchPoint(rig.Card("9C")));
        rig.Host.Step();
        Assert.False(light.ActiveSelf);
    }
}
