/*
 * Checks which moves a hint coordinator suggests on a small fake board and how it presents them.
 * Each test builds a HintBoard from strings for columns and cells, calls GetHints or ShowHints,
 * then advances the board's host by hand and inspects the copied cards, the outline, the pulses
 * and the messages. Messages arrive through the static MostrelMessenger and land in one list, so
 * their order is checked as well as their content. The text lookup and the current scene are also
 * static, so Dispose resets both after each test.
 */
using System.Numerics;
using Platform.Scenes;
using Tavrin.HintShuffle;
using Tavrin.Utilities;
using Tavrin.Utilities.Localization;

namespace Game.Tests.HintShuffle;

public sealed class HintCoordinatorTests : BusScope, IDisposable, ITextLookup
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier lookup and not
    /// the test itself.
    /// </summary>
    private readonly ITextLookup previousLookup = GameText.Lookup;
    private readonly List<string> heard = [];

    public HintCoordinatorTests()
    {
        GameText.Lookup = this;
        // A hint without text would end in a space, so TrimEnd makes it "hint 1/2"; a text message
        // reads "hint 0/0 text of NoMoves".
        MostrelMessenger.AddListener<int, int, string?>(MostrelMessengerEvents.PresentingHint, (i, n, text) => heard.Add($"hint {i}/{n} {text}".TrimEnd()));
        MostrelMessenger.AddListener(MostrelMessengerEvents.PresentingHintEnded, () => heard.Add("ended"));
    }

    public string GetText(string key) => "text of " + key;

    /// <summary>
    /// Hides the base method, so the base cleanup runs only through the explicit call at the end.
    /// Listing IDisposable again on the class makes a call through that interface land here and not
    /// on the base.
    /// </summary>
    public new void Dispose()
    {
        GameText.Lookup = previousLookup;
        Scene.MakeCurrent(null);
        base.Dispose();
    }

    /// <summary>
    /// Names the target by its index on the board, giving text such as "AH -&gt; column1". A hint
    /// without a tableau must have a foundation.
    /// </summary>
    private static string Describe(Hint hint, HintBoard board) =>
        board.Card(((HintBoard.FakeCard)hint.Card).Name).Name + " -> "
        + (hint.ToTableau is { } t ? "column" + board.Columns.IndexOf((HintBoard.FakeColumn)t) : "foundation" + board.Foundations.IndexOf((HintBoard.FakeFoundation)hint.ToFoundation!));

    /// <summary>
    /// AH fits an empty foundation and the black 2S, and 2S fits the red 3D, which itself has
    /// nowhere to go. AS from the cells also gets foundation0, because listing AH's hint moves no
    /// card.
    /// </summary>
    [Fact]
    public void Hints_come_column_by_column_then_from_the_reserve_cells_foundation_before_column()
    {
        var board = new HintBoard(["| AH", "| 2S", "9C | 3D"], cells: ["KC", "AS", "-", "-"]);

        var hints = board.Coordinator.GetHints().Select(h => Describe(h, board));

        Assert.Equal(["AH -> foundation0", "AH -> column1", "2S -> column2", "AS -> foundation0"], hints);
    }

    /// <summary>
    /// In the first case AC could start a foundation by itself, but it lies at the end of the run
    /// 3S 2H AC, and the run's head 3S fits nowhere. The second case has no matching ranks at all.
    /// </summary>
    [Theory]
    [InlineData(new[] { "| 3S 2H AC", "| KD" }, new[] { "KS", "KH", "QD", "KC" })]
    [InlineData(new[] { "| 8S", "| 5D" }, new[] { "KS", "KH", "QD", "KC" })]
    public void Only_whole_runs_onto_non_empty_places_are_suggested(string[] columns, string[] cells) =>
        Assert.Empty(new HintBoard(columns, cells).Coordinator.GetHints());

    /// <summary>
    /// 9H would fit on 10S in column 1, but the empty column 0 accepts it first, and that ends the
    /// search without a hint.
    /// </summary>
    [Fact]
    public void A_card_whose_first_accepting_column_is_empty_gets_no_column_hint()
    {
        var board = new HintBoard(["", "| 10S"], cells: ["9H", "KS", "KH", "KC"]);
        Assert.Empty(board.Coordinator.GetHints());
    }

    /// <summary>
    /// AH fits a foundation and the 2S. The first hint still counts as current until about 1.9 s;
    /// the check at 1.95 s finds the second, and at 3.95 s both are over. ShowHints sends "ended"
    /// before its first hint, hence the leading entry.
    /// </summary>
    [Fact]
    public void A_cell_card_with_two_targets_is_presented_as_two_hints_in_turn()
    {
        var board = new HintBoard(["5D | 2S"], cells: ["AH", "KS", "KD", "KC"]);

        Assert.True(board.Coordinator.ShowHints());
        Assert.Equal(["ended", "hint 1/2"], heard);

        board.Host.Advance(1.9 + 0.05);
        Assert.Equal(["ended", "hint 1/2", "hint 2/2"], heard);

        board.Host.Advance(2.0);
        Assert.Equal(["ended", "hint 1/2", "hint 2/2", "ended"], heard);
        Assert.Null(board.Coordinator.HintClone);
    }

    /// <summary>
    /// Only 2S can move, onto 3D. The copy must start exactly on the real card, reach the target by
    /// 1.35 s and be destroyed by 1.65 s. The outline sits one sorting order below the copied card,
    /// 207 against 208.
    /// </summary>
    [Fact]
    public void The_copy_glides_to_its_target_faded_inside_the_outline_and_is_gone_after_its_fade()
    {
        var board = new HintBoard(["5D | 2S", "9C | 3D"], cells: ["KH", "KS", "KD", "KC"]);
        var outline = board.Coordinator.HintIndicator!;
        board.Coordinator.ShowHints();

        var copy = board.Coordinator.HintClone!;
        Assert.Equal(board.Card("2S").Owner.WorldPosition, copy.WorldPosition);
        Assert.Equal(["2"], copy.Children.Select(c => c.Name));
        Assert.Equal(208, copy.Children[0].GetBehaviour<Platform.Drawing.SpriteRenderer>()!.SortingOrder);
        Assert.True(outline.Owner.ActiveSelf);
        Assert.Equal((207, 0.285f + 0.03f), (outline.SortingOrder, outline.Size!.Value.X));

        board.Host.Advance(0.3 + 1.0 + 0.05);
        var target = board.Columns[1].GetNextCardPositionForCard(board.Card("2S"));
        Assert.Equal(target.X, copy.WorldPosition.X, 3);
        Assert.Equal(target.Y, copy.WorldPosition.Y, 3);
        Assert.Equal(target.Y, outline.Owner.WorldPosition.Y, 3);

        // The local variable keeps the copy reachable, since the coordinator's own reference is
        // null by now.
        board.Host.Advance(0.3);
        Assert.True(copy.IsDestroyed);
        Assert.False(outline.Owner.ActiveSelf);
        Assert.Null(board.Coordinator.HintClone);
    }

    /// <summary>
    /// The run 8H 7S goes onto the black 9S, as 9D has the same colour as 8H. Both cards are
    /// copied, and the outline surrounds the pair instead of the first card.
    /// </summary>
    [Fact]
    public void A_run_moving_onto_a_column_ends_with_the_outline_centred_on_where_the_run_will_lie()
    {
        var board = new HintBoard(["5S | 8H 7S", "9C | 9S", "KC | 9D"], cells: ["-", "KS", "KD", "KC"]);
        var outline = board.Coordinator.HintIndicator!;
        board.Coordinator.ShowHints();
        var run = board.Card("8H");

        Assert.Equal(2, board.Coordinator.HintClone!.Children.Count);
        Assert.Equal(run.GetTransformIncludingFollowingCards().Y, outline.Owner.WorldPosition.Y, 4);

        board.Host.Advance(0.3 + 1.0 + 0.05);
        var slot = board.Columns[1].GetNextCardPositionForCard(run);
        // The slot is where the run's first card will lie, so the middle of the run is half the
        // first-to-last distance further on.
        Assert.Equal(slot.Y + run.GetDistanceBetweenFirstAndLast() / 2, outline.Owner.WorldPosition.Y, 3);
    }

    /// <summary>
    /// Again 9H is held back by the empty column 0, so no hint exists, yet there are free places.
    /// Cells 1 and 3 and column 0 pulse, and they go on pulsing after the message has ended at 1.65
    /// s.
    /// </summary>
    [Fact]
    public void Without_hints_the_empty_places_pulse_and_the_player_is_asked_to_use_them()
    {
        var board = new HintBoard(["", "| 10S"], cells: ["9H", "-", "KH", "-"]);

        board.Coordinator.ShowHints();

        Assert.Equal([false, true, false, true], board.Cells.Select(c => c.Pulsing));
        Assert.Equal([true, false], board.Columns.Select(c => c.Pulsing));
        Assert.Equal(["ended", "hint 0/0 text of MoveCardToEmpty"], heard);
        Assert.Equal(0, board.NothingToShowCount);
        board.Host.Advance(1.65);
        Assert.Equal("ended", heard[^1]);
        Assert.True(board.Cells[1].Pulsing);
    }

    /// <summary>
    /// The same full board as in the whole-runs test. With nothing free to point at, the board is
    /// told once that there is nothing to show, and no column pulses.
    /// </summary>
    [Fact]
    public void With_no_hint_and_no_empty_place_there_are_no_moves()
    {
        var board = new HintBoard(["| 3S 2H AC", "| KD"], cells: ["KS", "KH", "QD", "KC"]);

        board.Coordinator.ShowHints();

        Assert.Equal(["ended", "hint 0/0 text of NoMoves"], heard);
        Assert.Equal(1, board.NothingToShowCount);
        Assert.All(board.Columns, c => Assert.Equal(0, c.Pulses));
    }

    /// <summary>
    /// At 0.5 s the copy is still moving, so the call returns false and sends nothing. At 1.7 s the
    /// copy is gone and the second hint has not begun, so the call is accepted and the sequence
    /// restarts at hint 1/2 instead of going on to 2/2.
    /// </summary>
    [Fact]
    public void Pressing_hint_while_the_copy_glides_does_nothing_and_in_the_pause_starts_again()
    {
        var board = new HintBoard(["5D | 2S"], cells: ["AH", "KS", "KD", "KC"]);
        board.Coordinator.ShowHints();
        board.Host.Advance(0.5);

        Assert.False(board.Coordinator.ShowHints());
        Assert.Equal(["ended", "hint 1/2"], heard);

        board.Host.Advance(1.2);
        Assert.True(board.Coordinator.ShowHints());
        Assert.Equal(["ended", "hint 1/2", "ended", "hint 1/2"], heard);
    }

    /// <summary>
    /// Column 1 is set pulsing by hand, because showing real hints does not do it. The final 4 s
    /// exceed the 3.95 s in which two hints play out, so a sequence that survived the cancel would
    /// be heard.
    /// </summary>
    [Fact]
    public void Cancelling_removes_the_copy_and_the_outline_at_once_and_stops_the_pulses()
    {
        var board = new HintBoard(["5D | 2S", ""], cells: ["AH", "-", "KD", "KC"]);
        board.Coordinator.ShowHints();
        board.Host.Advance(0.5);
        var copy = board.Coordinator.HintClone!;
        board.Columns[1].StartHintAnimation();
        heard.Clear();

        board.Coordinator.CancelHintAnimations();

        Assert.True(copy.IsDestroyed);
        Assert.False(board.Coordinator.HintIndicator!.Owner.ActiveSelf);
        Assert.Equal(["ended"], heard);
        Assert.False(board.Columns[1].Pulsing);
        board.Host.Advance(4);
        Assert.Equal(["ended"], heard);
    }

    /// <summary>
    /// With one column and no other cards, the foundation is the only target for AH. The outline is
    /// inactive before any hint is shown.
    /// </summary>
    [Fact]
    public void The_scene_coordinator_is_found_by_the_board_tag_and_the_target_of_a_foundation_hint_is_the_foundation()
    {
        var board = new HintBoard(["| AH"]);
        Assert.Same(board.Coordinator, HintCoordinator.MainCoordinator);
        var hint = Assert.Single(board.Coordinator.GetHints());
        Assert.Equal(new Vector2(4, 2), hint.GetTargetPosition());
        Assert.False(board.Coordinator.HintIndicator!.Owner.ActiveSelf);
    }
}
