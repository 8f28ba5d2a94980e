using Tavrin.SceneSetup;
using GameBoard = Tavrin.Board.Board;

namespace Game.Tests.Architecture;

/// <summary>
/// The game assembly's rooms stand in one order, each using only the rooms below it: Core (rules, table
/// behaviours, bus, keys, logger), Services (the kit's container, the game's settings, attribution), Operations
/// (what the start-up decides: consent, experiments, forced update, analytics), Screens (what the player sees),
/// Startup (what composes them into the scene).
/// </summary>
public sealed class RoomDependencyTests
{
    /// <summary>The rooms from the bottom up.</summary>
    public static readonly string[] Order = ["Core", "Services", "Operations", "Screens", "Startup"];

    private static readonly Lazy<AssemblyRooms> Game = new(() => new AssemblyRooms(typeof(GameBoard).Assembly.Location, "src/Game/"));

    public static TheoryData<string> Rooms => [.. Order[..^1]];

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_room_uses_no_type_of_the_rooms_above_it(string room)
    {
        var uses = Game.Value.UsesAcross(room, Above(room));
        Assert.True(uses.Count == 0, $"{room} uses the rooms above it:\n{string.Join("\n", uses)}");
    }

    [Fact]
    public void Every_room_of_the_source_folder_stands_in_the_order()
    {
        Assert.Equal(Order.Order(StringComparer.Ordinal), Game.Value.Rooms.Values.SelectMany(r => r).Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_type_lies_in_exactly_one_room()
    {
        var rooms = Game.Value.Rooms;
        Assert.Equal(["Core"], rooms["Tavrin.Board.Board"]);
        Assert.Equal(["Core"], rooms["Tavrin.Board.Reports.IBoardReports"]);
        Assert.Equal(["Startup"], rooms[typeof(GameScene).FullName!]);
        Assert.Empty(rooms.Where(r => r.Value.Count != 1).Select(r => r.Key));
    }

    [Fact]
    public void The_check_sees_uses_in_method_bodies()
    {
        // Negative control: the scene set-up calls the screens' builders only inside its methods.
        Assert.Contains("Tavrin.SceneSetup.GameScene -> Tavrin.UI.MainScreen (Screens)", Game.Value.UsesAcross("Startup", ["Screens"]));
        Assert.Contains("Tavrin.Board.Board -> Tavrin.Board.Reports.SilentBoardReports (Core)", Game.Value.UsesAcross("Core", ["Core"]));
    }

    private static string[] Above(string room) => Order[(Array.IndexOf(Order, room) + 1)..];
}
