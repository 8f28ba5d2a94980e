using System.Collections.Concurrent;

namespace Platform.Drawing;

/// <summary>A named set of sprites (an atlas), looked up by sprite name. Sets registered with <see cref="Register"/> can be found by name.</summary>
public sealed class SpriteSet
{
    private static readonly ConcurrentDictionary<string, SpriteSet> Registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public SpriteSet(string name, IEnumerable<Sprite> members)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        foreach (var sprite in members)
        {
            if (!sprites.TryAdd(sprite.Name, sprite))
                throw new ArgumentException($"Sprite set '{name}' has two sprites named '{sprite.Name}'.", nameof(members));
        }
    }

    public string Name { get; }

    public int Count => sprites.Count;

    public IEnumerable<string> Names => sprites.Keys;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? Get(string spriteName) => sprites.GetValueOrDefault(spriteName);

    /// <summary>Makes the set findable by its name, replacing one of the same name.</summary>
    public static void Register(SpriteSet set) => Registered[set.Name] = set;

    public static SpriteSet? Find(string name) => Registered.GetValueOrDefault(name);
}
