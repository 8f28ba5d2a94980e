namespace Quorvel.Metrics.UserAcquisition;

/// <summary>Where the tracker asks which attribution providers are switched on.</summary>
public interface IMMPToggleConfigAdapterBase
{
    Task<MMPToggleConfigResult> GetMMPToggleConfigAsync();
}
