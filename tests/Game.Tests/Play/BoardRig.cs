using System.Numerics;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Net;
using Platform.Storage;
using Tavrin.Board;
using Tavrin.Board.Cards;
using Tavrin.Board.Engine;
using Tavrin.DailyChallenge;
using Tavrin.Operations;
using Tavrin.SceneSetup;
using Tavrin.Settings;
using Tavrin.Statistics;
using Tavrin.Utilities;
using GameBoard = Tavrin.Board.Board;
using ReserveCell = Tavrin.Board.Tavrin;

namespace Game.Tests.Play;

/// <summary>
/// The game's scene on a headless host over an in-memory store, with a stepped clock and the pointer
/// driven through the platform's input dispatcher, as a player's taps and drags arrive.
/// </summary>
internal sealed class BoardRig
{
    public const int PortraitWidth = 720;
    public const int PortraitHeight = 1280;

    public BoardRig(MemoryPreferenceStore? store = null, bool autoComplete = true, Random? seeds = null,
        string? layout = null, int width = PortraitWidth, int height = PortraitHeight, GameActionList? history = null,
        DateTime? today = null)
    {
        Host = TestHost.Create(width, height);
        // Anything the engine logs above information is a fault: a callback threw or a routine could not run.
        Host.Scene.LogSink = entry =>
        {
            if (entry.Type != EngineLogType.Info) EngineProblems.Add($"{entry.Type}: {entry.Message}");
        };
        Store = store ?? new MemoryPreferenceStore();
        StoredPreferences.SetSceneStore(Host.Scene, Store);
        AudioOutput.SetSceneOutput(Host.Scene, Sounds);
        if (store is null)
        {
            // Settings text in setting order; the one-time switch-on of automatic moves counts as done.
            Store.SetString(MostrelPreferencesKeys.Settings, autoComplete ? "00000" : "10000");
            Store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        }

        Saved = new GamePersistentStore(Store);
        if (layout is not null) Saved.SaveGame(LayoutSeed, BoardText.Parse(layout), history ?? new GameActionList());
        Stats = new StatsKeeper(Store);
        Settings = new SettingsManager(Store);
        // Made after the store is in place: the keepers read their records at creation.
        Daily = new DailyChallengeManager();
        Board = GameScene.Build(Host.Scene, Host.Drawing, new GameSceneOptions
        {
            Settings = Settings,
            EngineFactory = b => new GameEngine(b, Saved, MostrelStopwatch.MainStopwatch!, Stats, Daily, () => Coordinator, seeds ?? new Random(7)),
            WinRandom = new Random(1),
            QuitApplication = () => QuitCount++,
            // Offline whatever the machine's network: the ads wait for one, so no deal waits for an ad.
            Reachability = () => NetworkReachability.NotReachable,
        });
        Board.DailyChallenge = Daily;
        Coordinator = Board.Owner.GetBehaviour<DailyChallengeCoordinator>()!;
        Coordinator.Use(Daily, () => Today, new Random(3));
        Today = today ?? new DateTime(2026, 3, 5, 10, 0, 0);
        Host.Step();
    }

    /// <summary>The seed a written layout is saved under.</summary>
    public const int LayoutSeed = 4242;

    public MemoryPreferenceStore Store { get; }
    public GamePersistentStore Saved { get; }
    public StatsKeeper Stats { get; }
    public SettingsManager Settings { get; }
    public DailyChallengeManager Daily { get; }
    public DailyChallengeCoordinator Coordinator { get; } = null!;

    /// <summary>The device's local date and time as the daily challenge reads it.</summary>
    public DateTime Today { get; set; }
    public HeadlessHost Host { get; }
    public GameBoard Board { get; }
    public int QuitCount { get; private set; }
    public SoundLog Sounds { get; } = new();
    public List<string> EngineProblems { get; } = [];

    public string Text => BoardText.Describe(Board);

    public Card Card(string name) => Board.CardFromRawIndex(Game.Tests.Board.Cards.RawIndex(name))
        ?? throw new InvalidOperationException($"No card {name} on the board.");

    public Tableau Column(int number) => Board.tableaus[number - 1];

    /// <summary>A holder by short name: F1..F4 foundations, R1..R4 reserve cells, C1..C8 columns.</summary>
    public ICardHolder Holder(string name)
    {
        var index = int.Parse(name[1..]) - 1;
        return name[0] switch
        {
            'F' => Board.foundations[index],
            'R' => Board.tavrins[index],
            'C' => Board.tableaus[index],
            _ => throw new ArgumentException($"\"{name}\" names no holder.", nameof(name)),
        };
    }

    /// <summary>The short name of a holder, as <see cref="Holder"/> takes it.</summary>
    public string NameOf(ICardHolder? holder) => holder switch
    {
        Foundation f => "F" + (Board.foundations.IndexOf(f) + 1),
        ReserveCell t => "R" + (Board.tavrins.IndexOf(t) + 1),
        Tableau c => "C" + (Board.tableaus.IndexOf(c) + 1),
        _ => "none",
    };

    /// <summary>Lets every flight, automatic move and routine run out.</summary>
    public void Settle(double seconds = 2) => Host.Advance(seconds);

    /// <summary>Presses and releases on the card's touchable part, then lets the flights land.</summary>
    public void Tap(Card card, bool settle = true)
    {
        var at = TouchPoint(card);
        Host.Input.PointerDown(at);
        Host.Step();
        Host.Input.PointerUp(at);
        Host.Step();
        if (settle) Settle();
    }

    /// <summary>Presses on the card, drags it so that it rests over the holder's next place, and lets go.</summary>
    public void Drag(Card card, ICardHolder target, bool settle = true)
    {
        var camera = Camera.Main!;
        var from = TouchPoint(card);
        var shift = camera.WorldToScreen(DropPoint(target)) - camera.WorldToScreen(card.Owner.WorldPosition);
        Host.Input.PointerDown(from);
        Host.Step();
        for (var i = 1; i <= 4; i++)
        {
            Host.Input.PointerMove(from + shift * (i / 4f));
            Host.Step();
        }

        Host.Input.PointerUp(from + shift);
        Host.Step();
        if (settle) Settle();
    }

    public void PressBackKey()
    {
        Host.Input.PressBackKey();
        Host.Step();
    }

    /// <summary>The screen point in the middle of the card's touchable part.</summary>
    public Vector2 TouchPoint(Card card)
    {
        var area = card.boxCollider2D;
        var world = card.Owner.WorldPosition + new Vector3(area.Offset, 0);
        return Camera.Main!.WorldToScreen(world);
    }

    private static Vector3 DropPoint(ICardHolder target) => target switch
    {
        Tableau column => column.GetNextCardPositionForCard(null!),
        CardHolderBase holder => holder.Owner.WorldPosition,
        _ => throw new ArgumentException($"Unknown holder {target}.", nameof(target)),
    };
}
