namespace Quorvel.Core.Util;

/// <summary>A directory of the in-memory file system: entry names to sub-directories or file bytes, in insertion order.</summary>
public sealed class InMemoryDirectoryNode
{
    internal OrderedDictionary<string, object> Entries { get; } = new(StringComparer.Ordinal);
}
