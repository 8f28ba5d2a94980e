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

namespace PlayChild;

/// <summary>
/// The game on a headless host over the real file store in a data folder, played by random taps (and
/// now and then an undo) at about a move every 50 ms of real time, for the crash tests. It prints the
/// board it started with and every board it reaches, each as one line "tick layout" (tick: the
/// machine's monotonic clock; layout: each holder's raw card indices, "|" between holders, "/" between a
/// column's closed cards and its run), until it is killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var seed))
        {
            Console.Error.WriteLine("usage: PlayChild <data folder> <seed>");
            return 2;
        }

        PersistentDataFolder.Override = args[0];
        using var store = FilePreferenceStore.OpenDefault();
        StoredPreferences.Current = store;
        var host = new HeadlessHost(720, 1280);
        var board = GameScene.Build(host.Scene, host.Drawing);
        host.Step();
        var random = new Random(seed);
        var shown = Print(board, string.Empty);
        while (true)
        {
            var movable = board.Holders().Select(h => h.GetLastCard()).OfType<Card>().Where(c => board.TapTarget(c) is not null).ToList();
            if (movable.Count == 0 || random.Next(8) == 0) Board.MenuUndo();
            else Tap(host, movable[random.Next(movable.Count)]);
            shown = Print(board, shown);
            for (var i = 0; i < 3; i++)
            {
                Thread.Sleep(16);
                host.Step();
                // Right after every frame: a board the store may hold must be printed before a kill can come.
                shown = Print(board, shown);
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

    private static string Print(Board board, string shown)
    {
        var layout = Layout(board.CreateGameShadowBoard());
        if (layout == shown) return shown;
        Console.Out.WriteLine(Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture) + " " + layout);
        Console.Out.Flush();
        return layout;
    }

    private static string Layout(GameShadowBoard board)
    {
        static string Cards(List<int> cards) => string.Join(",", cards.Select(c => c.ToString(CultureInfo.InvariantCulture)));
        return string.Join("|", board.foundations.Select(f => Cards(f.foundation))
            .Concat(board.tableaus.Select(t => Cards(t.closeCards) + "/" + Cards(t.openCards)))
            .Concat(board.tavrins.Select(t => Cards(t.tavrin))));
    }
}
