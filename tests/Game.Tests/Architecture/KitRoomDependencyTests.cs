using Quorvel.Core;

namespace Game.Tests.Architecture;

/// <summary>
/// The kit's rooms stand in one order: Core (container, results, values, utilities), Runtime (tasks, logging,
/// JSON, lifecycle, engine glue), Net (web, service client, device facts, job storage), then Track and
/// Services side by side, then Identity, then Metrics. The registry of named classes in Core stands outside
/// the order: it names, for the native build, the classes the kit looks up by name, wherever they live.
/// </summary>
public sealed class KitRoomDependencyTests
{
    private const string NamedClasses = "Quorvel.Core.Util.NamedClasses";

    private static readonly RoomOrder Order = new(["Core"], ["Runtime"], ["Net"], ["Track", "Services"], ["Identity"], ["Metrics"]);
    private static readonly Lazy<AssemblyRooms> Kit = new(() => new AssemblyRooms(typeof(Drak).Assembly.Location, "src/Kit/"));

    public static TheoryData<string> Rooms => [.. Order.Rooms];

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_kit_room_uses_no_type_of_the_rooms_beside_or_above_it(string room)
    {
        var uses = Order.UsesAgainst(Kit.Value, room, NamedClasses);
        Assert.True(uses.Count == 0, $"{room} uses rooms beside or above it:\n{string.Join("\n", uses)}");
    }

    [Fact]
    public void Every_kit_room_stands_in_the_order()
    {
        Assert.Equal(Order.Rooms.Order(StringComparer.Ordinal), Kit.Value.Rooms.Values.SelectMany(r => r).Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_registry_of_named_classes_is_the_one_user_left_out()
    {
        // It reaches every room by design; everything else in Core reaches none above it.
        var core = Kit.Value.UsesAcross("Core", [.. Order.Rooms.Where(r => r != "Core")]);
        Assert.NotEmpty(core);
        Assert.All(core, use => Assert.StartsWith(NamedClasses + " -> ", use, StringComparison.Ordinal));
    }
}
