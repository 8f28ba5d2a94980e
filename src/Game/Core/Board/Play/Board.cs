using System.Numerics;
using Platform.Diagnostics;
using Platform.Scenes;
using Tavrin.Board.Cards;
using Tavrin.Board.Engine;
using Tavrin.Board.Reports;
using Tavrin.DailyChallenge;
using Tavrin.Settings;
using Tavrin.Utilities;

namespace Tavrin.Board;

/// <summary>
/// The board: owns the 52 cards, the eight columns, four foundations, four reserve cells and the rules
/// engine. Play (taps, drops, run limit, undo, automatic moves) and the game flow (deal, restore, new
/// game, replay, win) live in the partial files beside this one.
/// </summary>
public sealed partial class Board : Behaviour, IGameShadowBoardSource
{
    public const string SceneTag = "MainBoard";

    internal List<Foundation> foundations = [];
    internal List<Tableau> tableaus = [];
    internal List<Tavrin> tavrins = [];

    /// <summary>The template the 52 card objects are made from; set in the scene.</summary>
    internal SceneObject? cardTemplate;

    internal List<Card> cards = [];
    private bool _undoAnimationInProgress;
    private Card? undoCard;
    private int undoFlight;
    private BoardState boardState;
    private GameEngine? gameEngine;
    private bool listensToSettings;
    private SettingsManager? settings;
    private DailyChallengeManager? dailyChallenge;
    private IDailyChallengeWins? dailyWins;
    private IBoardReports reports = SilentBoardReports.Instance;
    private static readonly SceneTagCache<Board> MainBoardCache = new(SceneTag);

    /// <summary>Set by the end-of-game panel's next-deal action before it asks for a new deal.</summary>
    public bool IsNextDealClicked { get; set; }

    /// <summary>Makes the rules engine at start; the scene may give its own (tests give stores of their own).</summary>
    public Func<IGameShadowBoardSource, GameEngine> EngineFactory { get; set; } = static board => new GameEngine(board);

    /// <summary>The settings the board reads; the process-wide ones unless the scene gives its own.</summary>
    public SettingsManager Settings
    {
        get => settings ??= SettingsManager.Instance;
        set => settings = value;
    }

    public DailyChallengeManager DailyChallenge
    {
        get => dailyChallenge ??= DailyChallengeManager.Instance;
        set => dailyChallenge = value;
    }

    /// <summary>Where a daily win is looked up and recorded: the daily challenge's progress unless the scene gives other records.</summary>
    public IDailyChallengeWins DailyWins
    {
        get => dailyWins ??= new DailyChallengeWins(() => DailyChallenge, () => DailyChallengeCoordinator.MainCoordinator);
        set => dailyWins = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Where the board and its score keeper report the game's moments; the scene connects it, silent until then.</summary>
    public IBoardReports Reports
    {
        get => reports;
        set
        {
            reports = value ?? throw new ArgumentNullException(nameof(value));
            if (gameEngine is not null) gameEngine.Reports = reports;
        }
    }

    /// <summary>The board on the current scene's object tagged "MainBoard", looked up once and cached.</summary>
    public static Board? MainBoard => MainBoardCache.Get();

    public BoardState BoardState => boardState;

    public GameEngine GameEngine => gameEngine ?? throw new InvalidOperationException("The board has not started yet.");

    /// <summary>Where cards wait before they are dealt: left of the visible board and above its top.</summary>
    public static Vector3 GetStartingPointForDistributeAnimation()
    {
        var width = MostrelCamera.MainMostrelCamera?.GetBoardWidth() ?? MostrelCamera.PortraitBoardWidth;
        var boardY = MainBoard?.Owner.WorldPosition.Y ?? 0f;
        return new Vector3(-width - Card.GetHalfWidth(), boardY + 2, 0);
    }

    protected override void OnCreate()
    {
        MainBoardCache.Set(this);
        foreach (var holder in Holders().OfType<CardHolderBase>()) holder.Board = this;
        CreateCards();
        foreach (var tableau in tableaus) tableau.PrepareTableau();
        gameEngine = EngineFactory(this);
        gameEngine.Reports = reports;
        MostrelMessenger.AddListener(MostrelMessengerEvents.CardTargetAnimationDidFinish, OnCardTargetAnimationDidFinish);
        MostrelMessenger.AddListener(MostrelMessengerEvents.StartNewGame, OnStartNewGame);
        MostrelMessenger.AddListener(MostrelMessengerEvents.StartReplayGame, OnStartReplayGame);
        if (gameEngine.IsSaveGameExist())
        {
            using (StartupProfile.Phase("restore")) LoadGame();
        }
        else
        {
            using (StartupProfile.Phase("deal")) StartGame(null, true);
        }
    }

    protected override void OnDestroy()
    {
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.CardTargetAnimationDidFinish, OnCardTargetAnimationDidFinish);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.StartNewGame, OnStartNewGame);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.StartReplayGame, OnStartReplayGame);
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.CardDistributeAnimationDidFinish, CardDistributionCompleted);
        if (listensToSettings) MostrelMessenger.RemoveListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, OnSettingUpdated);
    }

    public Card? CardFromRawIndex(int rawIndex) => cards.FirstOrDefault(c => c.GetRawIndex() == rawIndex);

    public ICardHolder? CardHolderFromRawIndex(int rawIndex) =>
        Holders().FirstOrDefault(h => h.GetRawIndex() == rawIndex);

    /// <summary>Every holder: the foundations, then the columns, then the reserve cells, each in list order.</summary>
    public IEnumerable<ICardHolder> Holders() =>
        foundations.Cast<ICardHolder>().Concat(tableaus).Concat(tavrins);

    public void RegisterGameAction(GameAction gameAction) => GameEngine.RegisterGameAction(gameAction);

    public GameShadowBoard CreateGameShadowBoard() => new()
    {
        foundations = foundations.Select(f => f.GetShadowPresentation()).ToList(),
        tableaus = tableaus.Select(t => t.GetShadowPresentation()).ToList(),
        tavrins = tavrins.Select(t => t.GetShadowPresentation()).ToList(),
    };

    private void CreateCards()
    {
        if (cardTemplate is null) throw new InvalidOperationException("The board has no card template; the scene must set one.");
        var start = GetStartingPointForDistributeAnimation();
        for (var i = 0; i < 52; i++)
        {
            var obj = Scene.Instantiate(cardTemplate, Owner);
            obj.Name = "Card " + i;
            obj.LocalPosition = Vector3.Zero;
            obj.LocalAngle = 0;
            obj.WorldPosition = start;
            var card = obj.GetBehaviour<Card>() ?? throw new InvalidOperationException($"The card template '{cardTemplate.Name}' has no Card behaviour.");
            card.Board = this;
            cards.Add(card);
        }
    }
}
