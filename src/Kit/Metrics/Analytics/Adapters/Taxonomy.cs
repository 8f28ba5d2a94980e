namespace Quorvel.Metrics.Analytics.Adapters;

/// <summary>
/// A five-level classification whose constructor makes callers name every level: the first argument only
/// forces the named form that follows.
/// </summary>
public class Taxonomy
{
    public Taxonomy(ParamEnforcer enforcer, string? kingdom = null, string? phylum = null, string? @class = null, string? family = null, string? genus = null)
    {
        _ = enforcer;
        Kingdom = kingdom;
        Phylum = phylum;
        Class = @class;
        Family = family;
        Genus = genus;
    }

    public enum ParamEnforcer
    {
        UseNamedParameters = 0,
    }

    public string? Kingdom { get; set; }

    public string? Phylum { get; set; }

    public string? Class { get; set; }

    public string? Family { get; set; }

    public string? Genus { get; set; }
}
