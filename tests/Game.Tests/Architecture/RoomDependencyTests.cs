using Tavrin.SceneSetup;
using GameBoard = Tavrin.Board.Board;

namespace Game.Tests.Architecture;

/// <summary>
/// The game assembly's rooms depend one way: Core (rules, table behaviours, the game's utilities) knows
/// nothing of the screens, the start-up or the operations stand-ins; those build on Core.
/// </summary>
public sealed class RoomDependencyTests
{
    private static readonly Lazy<AssemblyRooms> Game = new(() => new AssemblyRooms(typeof(GameBoard).Assembly.Location, "src/Game/"));

    [Fact]
    public void Core_uses_no_type_of_the_rooms_above_it()
    {
        Assert.Empty(Game.Value.UsesAcross("Core", ["Screens", "Startup", "Operations"]));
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
}
