namespace Quorvel.Metrics.UserAcquisition;

/// <summary>
/// The conversion value of the other mobile platform's ad-network attribution. Built here and kept by the
/// tracker, but nothing on this platform asks it.
/// </summary>
public abstract class SKAdConversionValueAdapterBase
{
    public enum ConversionRequestResult
    {
        Success = 0,
        NotAvailable = 1,
        ServiceError = 2,
        InternalError = 3,
        OtherError = 4,
    }

    public abstract Task<ConversionConfiguration?> GetConfigurationAsync();

    public abstract Task<ConversionResult?> GetConversionValueAsync();

    public sealed class ConversionConfiguration
    {
        public bool UseQuorvelCv { get; set; }

        public TimeSpan MaxCvUpdateTimeSec { get; set; }

        public TimeSpan CvPollIntervalSec { get; set; }

        public int ReservedErrorValue { get; set; }
    }

    public sealed class ConversionResult
    {
        public ConversionRequestResult Status { get; set; } = ConversionRequestResult.NotAvailable;

        public int ConversionValue { get; set; } = -1;
    }
}
