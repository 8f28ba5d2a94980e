namespace Quorvel.Metrics.UserAcquisition.ExternalFacades;

/// <summary>A count event by its parts; parts left unset are not sent.</summary>
public sealed class YelmTrackCountTaxonomy
{
    public string? EventName { get; set; }

    public string? EventVersion { get; set; }

    public string? Counter { get; set; }

    public string? Kingdom { get; set; }

    public string? Phylum { get; set; }

    public string? Class { get; set; }

    public string? Family { get; set; }

    public string? Genus { get; set; }

    public long? Value { get; set; }

    public long? ClientDeviceTs { get; set; }
}
