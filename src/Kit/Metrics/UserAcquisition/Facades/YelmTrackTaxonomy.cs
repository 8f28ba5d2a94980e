namespace Quorvel.Metrics.UserAcquisition.ExternalFacades;

/// <summary>An event that can describe itself as a count.</summary>
public abstract class YelmTrackTaxonomy
{
    public abstract YelmTrackCountTaxonomy ToYelmTrackCountTaxonomy();
}
