using Platform.Scenes;

namespace Game.Tests.Architecture;

/// <summary>
/// The platform's rooms stand in one order, from what needs nothing of the engine (time, draws, the screen's
/// size, files, resources, the native glue) up to the hosts that run a scene in a window or without one.
/// </summary>
public sealed class PlatformRoomDependencyTests
{
    private static readonly RoomOrder Order = new(
        ["Time", "Randomness", "Display", "Files", "Content", "Native"],
        ["Diagnostics"],
        ["Scenes"],
        ["Storage"],
        ["Security", "Localisation", "Audio", "Device", "Net", "Push", "CrashReporting", "Attribution"],
        ["Drawing"],
        ["Input"],
        ["Tweening"],
        ["UI"],
        ["Cards", "Trophies", "Web", "Ads"],
        ["Hosting"]);

    private static readonly Lazy<AssemblyRooms> Platform = new(() => new AssemblyRooms(typeof(Scene).Assembly.Location, "src/Platform/"));

    public static TheoryData<string> Rooms => [.. Order.Rooms];

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_platform_room_uses_no_type_of_the_rooms_beside_or_above_it(string room)
    {
        var uses = Order.UsesAgainst(Platform.Value, room);
        Assert.True(uses.Count == 0, $"{room} uses rooms beside or above it:\n{string.Join("\n", uses)}");
    }

    [Fact]
    public void Every_platform_room_stands_in_the_order()
    {
        Assert.Equal(Order.Rooms.Order(StringComparer.Ordinal), Platform.Value.Rooms.Values.SelectMany(r => r).Distinct().Order(StringComparer.Ordinal));
    }
}
