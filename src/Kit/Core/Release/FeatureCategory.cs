/*
 * Carries one subject area's values unchanged from the constructor to get-only properties, and
 * supplies the entries of FeatureCategories.
 */
namespace Quorvel.Core;

/// <summary>A subject area that groups the kit's packages for tooling.</summary>
public class FeatureCategory
{
    /// <summary>
    /// Nothing is validated here, so a null or misplaced string is stored as given.
    /// </summary>
    public FeatureCategory(string id, string name, string description, string parentCategoryId, int priority, string displaySection)
    {
        Id = id;
        Name = name;
        Description = description;
        ParentCategoryId = parentCategoryId;
        Priority = priority;
        DisplaySection = displaySection;
    }

    public string Id { get; }

    public string Name { get; }

    public string Description { get; }

    public string ParentCategoryId { get; }

    public int Priority { get; }

    public string DisplaySection { get; }
}
