using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Net;
using Platform.Storage;
using Quorvel.Core.Tasks;
using ServiceFake;
using ServiceFake.Identity;
using Tavrin;
using Tavrin.App;
using Tavrin.Board;
using Tavrin.Board.Engine;
using Tavrin.Build;
using Tavrin.Operations;
using Tavrin.Utilities;
using Vantrel.Core.Packages;

namespace App.Tests;

/// <summary>
/// Four starts of the real app host against the loopback fake of the maker's services, over one data folder:
/// the first makes an anonymous account and delivers the count of a game won through the pointer, the second
/// refreshes that account's token, the third finds the server down and keeps what it tracks in its queue
/// files, the fourth delivers those events, each once.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class StartupEndToEndTests : IDisposable
{
    private const int KingOfSpades = 13;
    private const int Seed = 4242;
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(40);

    private readonly GameProcessState state = new("startup-e2e");
    private readonly FakeServer fake = FakeServer.Start().RouteTracking();
    private readonly FakeIdentityService identity;
    private readonly NetworkReachability? previousReachability = Reachability.Override;

    public StartupEndToEndTests()
    {
        identity = FakeIdentityService.AddTo(fake, AppSettings.AppIdDev);
        // The kit's routine runner is one per process: one left in an earlier window's scene would never run.
        EngineTaskUtil.Cleanup();
        // The periodic check reads this flag, not the machine's interfaces.
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public void Dispose()
    {
        Reachability.Override = previousReachability;
        fake.Dispose();
        state.Dispose();
    }

    [Fact]
    public void An_account_is_made_then_refreshed_a_won_game_arrives_and_events_kept_while_the_server_was_down_arrive_once()
    {
        var store = new FilePreferenceStore(Path.Combine(state.Folder, FilePreferenceStore.FileName));
        store.SetInt(MostrelPreferencesKeys.AcceptedTosPP, 1);
        store.SetString(MostrelPreferencesKeys.Settings, "10000");
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        new GamePersistentStore(store).SaveGame(Seed, OneTapFromWinning(), new GameActionList());
        StoredPreferences.Current = store;

        Start(fake.Url("/"), game =>
        {
            Assert.True(Login(game).IsCompletedSuccessfully);
            GameWindowSteps.RunUntilStill(game);
            var king = game.Board.CardFromRawIndex(KingOfSpades)!;
            Tap(game, Camera.Main!.WorldToScreen(king.Owner.WorldPosition));
            Assert.Equal(BoardState.BoardStateWon, game.Board.BoardState);
            RunUntil(game, () => WonGameCounts().Count > 0, "the won game's count should reach the server");
            // Sent is not yet confirmed: the batch leaves its queue file once the reply is read.
            RunUntil(game, () => QueuedRecords() is { } queued && !queued.Any(IsWonGameCount), "the confirmed batch should leave its queue file");
        });
        var account = Assert.Single(identity.Accounts);
        Assert.Single(fake.RequestsTo("POST", identity.CreatePath));
        var won = Assert.Single(WonGameCounts());
        Assert.Equal((Seed, "success", account.PlayerId.ToString()), ((int)won["value"]!, (string)won["phylum"]!, (string)won["playerId"]!));
        Assert.Matches("^[0-9]+:[0-9]+:1$", (string)won["class"]!);

        Start(fake.Url("/"), game => Assert.True(Login(game).IsCompletedSuccessfully));
        Assert.Single(identity.Accounts);
        Assert.Single(fake.RequestsTo("POST", identity.RefreshPath));

        var deliveredBefore = Delivered().Count;
        Start(FakeServer.RefusedUrl("/"), game =>
        {
            Assert.True(Login(game).IsFaulted);
            // A new deal through the menu's broadcast: its counts wait with the start's own.
            MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
            RunFor(game, 1);
        });
        var queued = QueuedRecords() ?? throw new InvalidOperationException("A queue file is still locked after the window closed.");
        Assert.Contains(queued, line => line.Contains("\\\"counter\\\":\\\"errors\\\"", StringComparison.Ordinal));
        Assert.Equal(deliveredBefore, Delivered().Count);
        var waiting = ByAppLoad(queued, QueuedAppLoad);
        var sentBefore = ByAppLoad(Delivered(), DeliveredAppLoad);

        Start(fake.Url("/"), game =>
        {
            Assert.True(Login(game).IsCompletedSuccessfully);
            RunUntil(game, () => waiting.All(w => Sent(w.Key) - sentBefore.GetValueOrDefault(w.Key) >= w.Value),
                "every event kept while the server was down should arrive");
            RunUntil(game, () => QueuedRecords() is { } queued && !ByAppLoad(queued, QueuedAppLoad).Keys.Intersect(waiting.Keys).Any(),
                "the delivered batches should leave their queue files");
        });
        var delivered = Delivered();
        Assert.Equal(delivered.Count, delivered.Distinct().Count());
        Assert.All(waiting, w => Assert.Equal(w.Value, Sent(w.Key) - sentBefore.GetValueOrDefault(w.Key)));
        Assert.Single(delivered, record => record.Contains("\"counter\":\"errors\"", StringComparison.Ordinal)
            && record.Contains("\"family\":\"LoginError: NoConnection", StringComparison.Ordinal));
        Assert.Equal(2, fake.RequestsTo("POST", identity.RefreshPath).Count);

        int Sent(string appLoadId) => ByAppLoad(Delivered(), DeliveredAppLoad).GetValueOrDefault(appLoadId);
    }

    private static readonly System.Text.RegularExpressions.Regex QueuedAppLoad = new("appLoadId\\\\?\"?:\\\\?\"(-?[0-9]+)");
    private static readonly System.Text.RegularExpressions.Regex DeliveredAppLoad = new("\"appLoadId\":\"(-?[0-9]+)\"");

    /// <summary>How many of the lines carry each app-load id (a start's own id tells its events apart).</summary>
    private static Dictionary<string, int> ByAppLoad(IEnumerable<string> lines, System.Text.RegularExpressions.Regex id) =>
        lines.Select(line => id.Match(line)).Where(m => m.Success).GroupBy(m => m.Groups[1].Value).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>One start: a window with a development build pointed at <paramref name="address"/>, run, then closed as a process ends.</summary>
    private static void Start(string address, Action<GameWindow> run)
    {
        using (var host = new DesktopHost(GameWindow.Title, 720, 960))
        {
            var game = new GameWindow(host, BuildType.DEBUG, address);
            run(game);
            host.Quit();
            PackageProvider.For(host.Scene).Dispose();
        }

        // What the end of the process would end: the kit's one routine runner, the bus of the scene.
        EngineTaskUtil.Cleanup();
        MostrelMessenger.ClearRegistrations();
    }

    private static Task Login(GameWindow game)
    {
        var login = game.Host.Scene.Roots.Select(r => r.GetBehaviour<Initializer>()).Single(i => i is not null)!.Login!;
        RunUntil(game, () => login.IsCompleted, "the login should end");
        return login;
    }

    private static bool IsWonGameCount(string queuedLine) =>
        queuedLine.Contains("\\\"counter\\\":\\\"games\\\"", StringComparison.Ordinal)
        && queuedLine.Contains("\\\"kingdom\\\":\\\"game_end\\\"", StringComparison.Ordinal);

    private List<JsonNode> WonGameCounts() =>
        Records().Where(r => (string?)r["counter"] == "games" && (string?)r["kingdom"] == "game_end").ToList();

    private List<JsonNode> Records() => fake.ReceivedRecords().Select(text => JsonNode.Parse(text)!).ToList();

    /// <summary>
    /// Every unit the server got, once, as text without the index the sending batch gave it. Delivery is at least
    /// once: a unit whose reply a slow machine lost is sent again under its batch uuid and index, and counts once;
    /// one name never stands for two records.
    /// </summary>
    private List<string> Delivered()
    {
        var units = fake.ReceivedUnits().GroupBy(u => u.Unit).ToList();
        Assert.All(units, unit => Assert.Single(unit.Select(u => u.Record).Distinct()));
        return units.Select(unit =>
        {
            var record = JsonNode.Parse(unit.First().Record)!;
            record.AsObject().Remove("index");
            return record.ToJsonString();
        }).ToList();
    }

    /// <summary>
    /// The lines of every queue file, or none while a sent batch's file cannot be read yet. The store
    /// keeps the batch it is writing locked (the last written in its folder, holding only later events), and a
    /// batch may be sent, and its count arrive, before its file is closed.
    /// </summary>
    private List<string>? QueuedRecords()
    {
        var folder = state.Folder;
        if (!Directory.Exists(folder)) return [];
        var lines = new List<string>();
        foreach (var batches in Directory.EnumerateFiles(folder, "TrackCalls*.txt", SearchOption.AllDirectories).GroupBy(Path.GetDirectoryName))
        {
            var newest = batches.MaxBy(File.GetLastWriteTimeUtc);
            foreach (var path in batches)
            {
                try
                {
                    using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                    lines.AddRange(reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
                }
                catch (IOException) when (path == newest)
                {
                }
                catch (IOException)
                {
                    return null;
                }
            }
        }

        return lines;
    }

    private static void RunUntil(GameWindow game, Func<bool> condition, string because)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Guard, because);
            game.RunFrame();
        }
    }

    private static void RunFor(GameWindow game, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) game.RunFrame();
    }

    private static void Tap(GameWindow game, Vector2 at)
    {
        game.Host.Input.PointerDown(at);
        game.RunFrame();
        game.Host.Input.PointerUp(at);
        game.RunFrame();
    }

    private static GameShadowBoard OneTapFromWinning()
    {
        var board = new GameShadowBoard();
        foreach (var first in new[] { 1, 14, 27, 40 })
        {
            var count = first == 1 ? 12 : 13;
            board.foundations.Add(new GameShadowFoundation { foundation = Enumerable.Range(first, count).ToList() });
        }

        for (var i = 0; i < 4; i++) board.tavrins.Add(new GameShadowTavrin());
        for (var i = 0; i < 8; i++) board.tableaus.Add(new GameShadowTableau());
        board.tableaus[0].openCards.Add(KingOfSpades);
        return board;
    }
}
