/*
 * Builds a headless scene with a HintCoordinator and fake holders, so that a hint test can state a
 * position as text. The constructor makes the holders, hangs card objects under them, lays out the
 * columns and hands everything to the coordinator. The fakes decide which cards they accept
 * through MoveRules and record their hint animations, and a column asks its board how many cards
 * may move together. Card lists and cells are read afresh on each question, but card positions and
 * Following links in a column are set only by Layout, so a test that changes a column has to call
 * it again.
 */
using System.Numerics;
using Game.Tests.Board;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;
using Tavrin.Board.Cards;
using Tavrin.Board.Rules;
using Tavrin.HintShuffle;

namespace Game.Tests.HintShuffle;

/// <summary>
/// A small board for hint tests, written as text: each column "inactive | run" by card names,
/// reserve cells and foundation tops by name ("-" for empty). Holders follow the board's rules.
/// </summary>
internal sealed class HintBoard
{
    public const float CardHeight = 0.4275f;
    /// <summary>
    /// The share of a card's height by which each card in a column sits below the one before it:
    /// 0.352 × 0.4275 is about 0.150 units.
    /// </summary>
    public const float Overlap = 0.352f;

    /// <summary>
    /// A column text without "|" gives inactive cards only, and an empty text gives an empty
    /// column. Leaving out cells or foundations means four empty ones.
    /// </summary>
    public HintBoard(string[] columns, string[]? cells = null, string[]? foundations = null)
    {
        // Host exists already, because property initialisers run before the constructor body.
        Scene.MakeCurrent(Host.Scene);
        var board = Host.Scene.CreateObject("board");
        board.Tag = HintCoordinator.MainBoardTag;
        var outline = Host.Scene.CreateObject("outline", board).AddBehaviour<SpriteRenderer>();
        Coordinator = board.AddBehaviour<HintCoordinator>();
        Coordinator.HintIndicator = outline;
        Coordinator.NothingToShow = () => NothingToShowCount++;
        for (var i = 0; i < columns.Length; i++)
        {
            var column = Holder<FakeColumn>("column" + i, new Vector3(i, 0, 0));
            // GetLastMovableCard asks the board for the allowed run length, so the column needs
            // this link before any hint is sought.
            column.Board = this;
            var parts = columns[i].Split('|');
            column.Inactive.AddRange(Cards(parts[0], column));
            column.Run.AddRange(Cards(parts.Length > 1 ? parts[1] : "", column));
            // Both lists must be filled first: Layout counts the inactive cards to place the run
            // below them.
            column.Layout();
            Columns.Add(column);
        }

        foreach (var (name, i) in (cells ?? ["-", "-", "-", "-"]).Select((n, i) => (n, i)))
        {
            var cell = Holder<FakeCell>("cell" + i, new Vector3(i, 2, 0));
            // A cell holds at most one card; a text naming two makes SingleOrDefault throw.
            cell.Card = Cards(name, cell).SingleOrDefault();
            Cells.Add(cell);
        }

        foreach (var (name, i) in (foundations ?? ["-", "-", "-", "-"]).Select((n, i) => (n, i)))
        {
            var foundation = Holder<FakeFoundation>("foundation" + i, new Vector3(4 + i, 2, 0));
            // A foundation keeps only the model of its top card and gets no card object, so
            // Card(name) cannot find it.
            foundation.Top = name == "-" ? null : global::Game.Tests.Board.Cards.Model(name);
            Foundations.Add(foundation);
        }

        // The coordinator gets its holders once they are complete. The constructor does not step
        // the host; that is left to the test.
        Coordinator._tableaus = [.. Columns];
        Coordinator._tavrins = [.. Cells];
        Coordinator._foundations = [.. Foundations];
    }

    public HeadlessHost Host { get; } = TestHost.Create();

    public HintCoordinator Coordinator { get; }

    public List<FakeColumn> Columns { get; } = [];

    public List<FakeCell> Cells { get; } = [];

    public List<FakeFoundation> Foundations { get; } = [];

    public int NothingToShowCount { get; private set; }

    /// <summary>
    /// Counted again on every call, so it follows cells and columns that a test empties or fills.
    /// </summary>
    public int AllowedMoveableCardAmount() =>
        MoveRules.AllowedMoveableCardAmount(Cells.Count(c => c.Card is null), Columns.Count(c => c.CardsAmount() == 0));

    /// <summary>
    /// Walks every object in the scene. Single throws when the name is missing or occurs twice, so
    /// a test should use each card name once.
    /// </summary>
    public FakeCard Card(string name) => Host.Scene.Roots.SelectMany(Descendants).Select(o => o.GetBehaviour<FakeCard>()).OfType<FakeCard>()
        .Single(c => c.Name == name);

    private static IEnumerable<SceneObject> Descendants(SceneObject o) => o.Children.SelectMany(Descendants).Prepend(o);

    private T Holder<T>(string name, Vector3 position) where T : Behaviour, new()
    {
        var holder = Host.Scene.CreateObject(name);
        holder.WorldPosition = position;
        return holder.AddBehaviour<T>();
    }

    private List<FakeCard> Cards(string names, Behaviour holder) => names.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Where(n => n != "-")
        .Select(n =>
        {
            var o = Host.Scene.CreateObject(n, holder.Owner);
            // Cards start at their holder's position. Those in cells stay there, while Layout
            // spreads those in columns.
            o.WorldPosition = holder.Owner.WorldPosition;
            var face = o.AddBehaviour<SpriteRenderer>();
            var card = o.AddBehaviour<FakeCard>();
            card.Name = n;
            card.Model = global::Game.Tests.Board.Cards.Model(n);
            card.Face = face;
            return card;
        })
        .ToList();

    internal sealed class FakeCard : Behaviour, IHintCard
    {
        public string Name { get; set; } = "";
        public CardModel Model { get; set; } = null!;
        public SpriteRenderer Face { get; set; } = null!;
        public FakeCard? Following { get; set; }
        public IHintCard? FollowingCard => Following;

        public int GetRawIndex() => Model.RawIndex;

        /// <summary>
        /// Follows the links to the end of the run; a card with nothing after it is its own last
        /// card. The links must not form a loop.
        /// </summary>
        private FakeCard Last()
        {
            var c = this;
            while (c.Following is not null) c = c.Following;
            return c;
        }

        /// <summary>
        /// The centre between the first and last card. A run of three starting at height 0 ends at
        /// about -0.301, so its centre is about -0.150.
        /// </summary>
        public Vector3 GetTransformIncludingFollowingCards() =>
            new(Owner.WorldPosition.X, (Owner.WorldPosition.Y + Last().Owner.WorldPosition.Y) / 2, 0);

        /// <summary>
        /// The height runs from the top card's upper edge to the last card's lower edge: for three
        /// cards about 0.301 + 0.4275 = 0.728.
        /// </summary>
        public Vector2 GetSize() => new(0.285f, Owner.WorldPosition.Y - Last().Owner.WorldPosition.Y + CardHeight);

        /// <summary>
        /// Zero for a single card and negative for a run, since following cards lie lower.
        /// </summary>
        public float GetDistanceBetweenFirstAndLast() => Last().Owner.WorldPosition.Y - Owner.WorldPosition.Y;
    }

    internal abstract class FakeHolder : Behaviour, IHintHolder
    {
        /// <summary>
        /// Counts the starts and is not lowered by a cancel, so a test can tell a hint that was
        /// shown and ended from one never shown. Pulsing gives the present state.
        /// </summary>
        public int Pulses { get; private set; }
        public bool Pulsing { get; private set; }

        public abstract bool DoesAcceptCard(IHintCard card);

        public abstract int CardsAmount();

        public abstract IHintCard? GetLastCard();

        public void StartHintAnimation()
        {
            Pulses++;
            Pulsing = true;
        }

        public void CancelHintAnimation() => Pulsing = false;

        protected static FakeCard Fake(IHintCard card) => (FakeCard)card;
    }

    internal sealed class FakeColumn : FakeHolder, IHintTableau
    {
        public HintBoard Board { get; set; } = null!;
        public List<FakeCard> Inactive { get; } = [];
        public List<FakeCard> Run { get; } = [];

        public void Layout()
        {
            var cards = Inactive.Concat(Run).ToList();
            for (var i = 0; i < cards.Count; i++) cards[i].Owner.WorldPosition = Slot(i);
            // Links only cards within the run. Inactive cards get no follower, and the last card's
            // link is left untouched.
            for (var i = 0; i + 1 < Run.Count; i++) Run[i].Following = Run[i + 1];
        }

        private Vector3 Slot(int index) => Owner.WorldPosition - new Vector3(0, index * Overlap * CardHeight, 0);

        /// <summary>
        /// Compares with the last card of the run; inactive cards are not looked at, and an empty
        /// run passes null to the rule.
        /// </summary>
        public override bool DoesAcceptCard(IHintCard card) => MoveRules.TableauAccepts(Run.LastOrDefault()?.Model, Fake(card).Model);

        public override int CardsAmount() => Inactive.Count + Run.Count;

        public override IHintCard? GetLastCard() => Run.LastOrDefault();

        /// <summary>
        /// In a run of four the cards have 3, 2, 1 and 0 followers and are tried in that order, so
        /// the first one accepted heads the longest run that may move. An empty run gives null.
        /// </summary>
        public IHintCard? GetLastMovableCard() =>
            Run.Select((card, i) => (card, following: Run.Count - 1 - i))
                .Where(x => MoveRules.IsMoveableRun(x.following, Board.AllowedMoveableCardAmount()))
                .Select(x => x.card)
                .FirstOrDefault();

        public IHintCard? getActiveCards() => Run.FirstOrDefault();

        /// <summary>
        /// The free slot below the last card, whichever card is asked about: with three cards
        /// present, index 3, about 0.451 below the column's own position.
        /// </summary>
        public Vector3 GetNextCardPositionForCard(IHintCard card) => Slot(CardsAmount());
    }

    internal sealed class FakeCell : FakeHolder
    {
        public FakeCard? Card { get; set; }

        /// <summary>
        /// The rule is told whether the cell is taken and whether the card has others following it;
        /// the card's rank and suit play no part.
        /// </summary>
        public override bool DoesAcceptCard(IHintCard card) => MoveRules.TavrinAccepts(Card is not null, card.FollowingCard is not null);

        public override int CardsAmount() => Card is null ? 0 : 1;

        public override IHintCard? GetLastCard() => Card;
    }

    internal sealed class FakeFoundation : FakeHolder
    {
        public CardModel? Top { get; set; }

        public override bool DoesAcceptCard(IHintCard card) => MoveRules.FoundationAccepts(Top, Fake(card).Model, card.FollowingCard is not null);

        /// <summary>
        /// Only the top card is known, so the height of the pile is taken from that card's numeric
        /// rank.
        /// </summary>
        public override int CardsAmount() => Top is null ? 0 : (int)Top.Rank;

        /// <summary>
        /// There is no card object on a foundation to return, even when Top is set.
        /// </summary>
        public override IHintCard? GetLastCard() => null;
    }
}
