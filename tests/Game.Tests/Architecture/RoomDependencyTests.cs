using Tavrin.SceneSetup;
using GameBoard = Tavrin.Board.Board;

namespace Game.Tests.Architecture;

/// <summary>
/// The game assembly's rooms stand in one order, each using only the rooms below it: Core (rules, table
/// behaviours, bus, keys, logger), Services (the kit's container, the game's settings, attribution, the terms
/// manager), Operations (what the start-up decides: experiments, consent, data requests, analytics), Screens
/// (what the player sees, with the coordinators that open the start-up's popups), Startup (what composes
/// them into the scene).
/// </summary>
public sealed class RoomDependencyTests
{
    private static readonly RoomOrder Order = new(["Core"], ["Services"], ["Operations"], ["Screens"], ["Startup"]);
    private static readonly Lazy<AssemblyRooms> Game = new(() => new AssemblyRooms(typeof(GameBoard).Assembly.Location, "src/Game/"));

    // Two rooms planted in this test assembly, the lower using the upper.
    private static readonly RoomOrder PlantedOrder = new(["Low"], ["High"]);
    private static readonly Lazy<AssemblyRooms> Planted = new(() =>
        new AssemblyRooms(typeof(RoomDependencyTests).Assembly.Location, "tests/Game.Tests/Architecture/Planted/"));

    public static TheoryData<string> Rooms => [.. Order.Rooms];

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_room_uses_no_type_of_the_rooms_above_it(string room)
    {
        var uses = Order.UsesAgainst(Game.Value, room);
        Assert.True(uses.Count == 0, $"{room} uses rooms above it:\n{string.Join("\n", uses)}");
    }

    [Fact]
    public void A_planted_use_of_a_room_above_fails_its_row()
    {
        Assert.Equal(
            [
                "Game.Tests.Architecture.Planted.PlantedLow -> Game.Tests.Architecture.Planted.PlantedHigh (High)",
                "Game.Tests.Architecture.Planted.PlantedLowMarks -> Game.Tests.Architecture.Planted.PlantedHigh (High)",
                "Game.Tests.Architecture.Planted.PlantedLowMarks -> Game.Tests.Architecture.Planted.PlantedHighNamed (High)",
            ],
            PlantedOrder.UsesAgainst(Planted.Value, "Low"));
        Assert.Empty(PlantedOrder.UsesAgainst(Planted.Value, "High"));
    }

    [Fact]
    public void Every_room_of_the_source_folder_stands_in_the_order()
    {
        Assert.Equal(Order.Rooms.Order(StringComparer.Ordinal), Game.Value.Rooms.Values.SelectMany(r => r).Distinct().Order(StringComparer.Ordinal));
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
        // The scene set-up calls the screens' builders only inside its methods.
        Assert.Contains("Tavrin.SceneSetup.GameScene -> Tavrin.UI.MainScreen (Screens)", Game.Value.UsesAcross("Startup", ["Screens"]));
        Assert.Contains("Tavrin.Board.Board -> Tavrin.Board.Reports.SilentBoardReports (Core)", Game.Value.UsesAcross("Core", ["Core"]));
    }
}
