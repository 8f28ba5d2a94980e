using Platform.Storage;
using Tavrin.Board.Engine;
using Tavrin.DailyChallenge;
using Tavrin.Statistics;
using Tavrin.Utilities;

namespace Game.Tests.Board;

/// <summary>A rules engine over an in-memory store, a stepped clock and a board whose layout the test sets.</summary>
internal sealed class EngineRig : IGameShadowBoardSource
{
    public EngineRig(MemoryPreferenceStore? store = null, int randomSeed = 7)
    {
        Store = store ?? new MemoryPreferenceStore();
        Stats = new StatsKeeper(Store);
        Saved = new GamePersistentStore(Store);
        Engine = new GameEngine(this, Saved, Clock, Stats, Daily, () => Coordinator, new Random(randomSeed));
    }

    public MemoryPreferenceStore Store { get; }
    public MostrelStopwatch Clock { get; } = new();
    public StatsKeeper Stats { get; }
    public GamePersistentStore Saved { get; }
    public DailyChallengeManager Daily { get; } = new();
    public DailyChallengeCoordinator? Coordinator { get; set; }
    public GameEngine Engine { get; }

    /// <summary>What the board reports as its layout when the engine saves.</summary>
    public GameShadowBoard Layout { get; set; } = Shadow.Deal(RandomDeckCreator.GetOriginalDeck());

    public GameShadowBoard CreateGameShadowBoard() => Layout;

    /// <summary>Deals a new game the way the board does: the engine deals, the layout is saved.</summary>
    public List<int> Deal()
    {
        var deck = Engine.NewGame();
        Layout = Shadow.Deal(deck);
        Engine.SaveGame();
        return deck;
    }

    public GameAction Move(int card, int from, int to, bool broke = false)
    {
        var action = GameActionPool.GetGameAction();
        action.CardRawIndex = card;
        action.FromCardHolderRawIndex = from;
        action.ToCardHolderRawIndex = to;
        action.DidBreakHolderStructure = broke;
        Engine.RegisterGameAction(action);
        return action;
    }

    public GameAction? Undo()
    {
        var action = Engine.UndoGameAction();
        if (action is not null) Engine.SaveGame();
        return action;
    }
}
