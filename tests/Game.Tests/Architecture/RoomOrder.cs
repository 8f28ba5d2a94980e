namespace Game.Tests.Architecture;

/// <summary>
/// An assembly's rooms from the bottom up, a level at a time: a room may use the rooms of the levels below
/// it, and none beside it on its own level or above it.
/// </summary>
internal sealed class RoomOrder(params string[][] levels)
{
    public IEnumerable<string> Rooms => levels.SelectMany(level => level);

    /// <summary>Every use of a room beside or above <paramref name="room"/>, as "User -> Used (Room)", leaving out the users named in <paramref name="exempt"/>.</summary>
    public List<string> UsesAgainst(AssemblyRooms assembly, string room, params string[] exempt)
    {
        var at = Array.FindIndex(levels, level => level.Contains(room));
        if (at < 0) throw new ArgumentException($"{room} has no place in the order.", nameof(room));
        string[] forbidden = [.. levels[at].Where(r => r != room), .. levels[(at + 1)..].SelectMany(level => level)];
        return [.. assembly.UsesAcross(room, forbidden).Where(use => !exempt.Any(user => use.StartsWith(user + " -> ", StringComparison.Ordinal)))];
    }
}
