using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Drawing;
using Platform.Files;
using Platform.Hosting;
using Platform.Storage;
using Tavrin.Board;
using Tavrin.Board.Cards;
using Tavrin.Board.Engine;
using Tavrin.SceneSetup;
using Tavrin.Utilities;

namespace PlayChild;

/// <summary>
/// The game on a headless host over the real file store in a data folder, played by random taps (and
/// now and then an undo) at about a move every 50 ms of real time, for the crash tests. It prints one
/// line "tick layout" per board (tick: the machine's monotonic clock; layout: each holder's raw card
/// indices, "|" between holders, "/" between a column's closed cards and its run; "none" for no saved
/// game): first the saved game it starts from, as the board shows it before any automatic move ("none",
/// then the new deal, when there is none), then every board it shows and every saved game it stores,
/// each before the store holds it, until it is killed.
/// </summary>
public static class Program
{
    public const string NoGame = "none";

    private static string shown = string.Empty;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var seed))
        {
            Console.Error.WriteLine("usage: PlayChild <data folder> <seed>");
            return 2;
        }

        PersistentDataFolder.Override = args[0];
        using var file = FilePreferenceStore.OpenDefault();
        var store = new PrintingStore(file);
        StoredPreferences.Current = store;
        var host = new HeadlessHost(720, 1280);
        if (!new GamePersistentStore(store).IsSaveGameExist()) Print(NoGame);
        // A restored game may make an automatic move at once, before any frame: the restored board is the one announced.
        MostrelMessenger.AddListener(MostrelMessengerEvents.BoardIsReady, () => Print(Board.MainBoard!));
        var board = GameScene.Build(host.Scene, host.Drawing);
        host.Step();
        var random = new Random(seed);
        Print(board);
        while (true)
        {
            var movable = board.Holders().Select(h => h.GetLastCard()).OfType<Card>().Where(c => board.TapTarget(c) is not null).ToList();
            if (movable.Count == 0 || random.Next(8) == 0) Board.MenuUndo();
            else Tap(host, movable[random.Next(movable.Count)]);
            Print(board);
            for (var i = 0; i < 3; i++)
            {
                Thread.Sleep(16);
                host.Step();
                Print(board);
            }
        }
    }

    private static void Tap(HeadlessHost host, Card card)
    {
        var at = Camera.Main!.WorldToScreen(card.Owner.WorldPosition + new Vector3(card.boxCollider2D.Offset, 0));
        host.Input.PointerDown(at);
        host.Input.PointerUp(at);
        host.Step();
    }

    private static void Print(Board board) => Print(Layout(board.CreateGameShadowBoard()));

    private static void Print(string layout)
    {
        if (layout == shown) return;
        shown = layout;
        Console.Out.WriteLine(Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture) + " " + layout);
        Console.Out.Flush();
    }

    private static string Layout(GameShadowBoard board)
    {
        static string Cards(List<int> cards) => string.Join(",", cards.Select(c => c.ToString(CultureInfo.InvariantCulture)));
        return string.Join("|", board.foundations.Select(f => Cards(f.foundation))
            .Concat(board.tableaus.Select(t => Cards(t.closeCards) + "/" + Cards(t.openCards)))
            .Concat(board.tavrins.Select(t => Cards(t.tavrin))));
    }

    /// <summary>
    /// The file store, printing each saved board it is handed before it takes it: the timed write may
    /// store a board the frame replaces before it is shown (a move and the automatic move after it).
    /// </summary>
    private sealed class PrintingStore(IPreferenceStore inner) : IPreferenceStore
    {
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public void ChangeTogether(Action changes) => inner.ChangeTogether(changes);
        public void Save() => inner.Save();

        public void SetString(string key, string value)
        {
            if (key == MostrelPreferencesKeys.ShadowBoardString) Print(Read(value) is { } board ? Layout(board) : NoGame);
            inner.SetString(key, value);
        }

        private static GameShadowBoard? Read(string value)
        {
            var probe = new MemoryPreferenceStore();
            probe.SetString(MostrelPreferencesKeys.ShadowBoardString, value);
            return new GamePersistentStore(probe).GetShadowBoard();
        }
    }
}
