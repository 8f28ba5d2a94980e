/*
 * Pairs a profile's labels and priority with its feature names.
 */
namespace Quorvel.Core;

/// <summary>The features a kind of game uses.</summary>
public class FeatureProfile
{
    public FeatureProfile(string id, string name, string description, IReadOnlyList<string> features, int priority)
    {
        Id = id;
        Name = name;
        Description = description;
        // Keeps the caller's list itself, not a copy, so later changes to it show here.
        Features = features;
        Priority = priority;
    }

    public string Id { get; }

    public string Name { get; }

    public string Description { get; }

    public IReadOnlyList<string> Features { get; }

    public int Priority { get; }
}
