/*
 * Reads conversion-value settings and the current conversion value from two experiments. Both
 * public requests first build the version attribute, and when no version is known they finish with
 * null without asking the service. Otherwise a private method sends the request and passes the
 * answer to a static parser. The configuration parser is all or nothing and returns null for bad
 * data, while the value parser returns a result whose Status tells the outcome. The constructor
 * keeps the device information only along with the service, which the requests rely on.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Platform;
using Quorvel.Drak.Services.EOS;

namespace Quorvel.Metrics.UserAcquisition.EOS.Engine;

/// <summary>
/// The conversion-value configuration and poll read from two experiments, asked with the operating
/// system's major version. Neither request lets a failure escape.
/// </summary>
public class SKAdConversionValueAdapter : SKAdConversionValueAdapterBase
{
#pragma warning disable IDE1006 // the names the callers use
    public const string requestConfiguration = "all_games_ios_cv_initialize";
    public const string requestConversionValue = "all_games_ios_cv_poll";
#pragma warning restore IDE1006
    public const string MAX_CV_UPDATE_TIME_SEC = "max_cv_update_time_sec";
    public const string USE_QUORVEL_CV = "use_quorvel_cv";
    public const string CV_POLL_INTERVAL_SEC = "cv_poll_interval_sec";
    public const string RESERVED_ERROR_VALUE = "reserved_error_value";
    public const string CONVERSION_VALUE = "conversion_value";
    public const string CONDITION_EVAL_ERR_FROM_SS = "CONDITION_EVALUATION_ERROR_FROM_SEGMENTS_SERVICE";
    public const string INTERNAL_ERROR = "INTERNAL_ERROR";
    public const string ERROR_CODE = "code";

    private const string OsMajorVersionAttribute = "request.client.os_major_version";

    private readonly EOSServiceBase? eosService;
    private readonly DeviceInfoBase? deviceInfo;
    private readonly EOSEnvironment environment = EOSEnvironment.Production;

    public SKAdConversionValueAdapter(EOSServiceBase? eosService)
        : this(eosService, DeviceInfo.Instance)
    {
    }

    public SKAdConversionValueAdapter(EOSServiceBase? eosService, DeviceInfoBase? deviceInfo)
    {
        // A null service also leaves deviceInfo null. VersionAttributes then gives null, so the
        // request methods do not reach the eosService! dereference.
        if (!Preconditions.NotNull(eosService, "eosService"))
        {
            return;
        }

        this.eosService = eosService;
        this.deviceInfo = deviceInfo;
    }

    public override Task<ConversionConfiguration?> GetConfigurationAsync()
    {
        var attributes = VersionAttributes();
        // Null here means nothing was asked; a failed request or an unreadable answer gives null
        // as well.
        return attributes is null ? Task.FromResult<ConversionConfiguration?>(null) : AskConfiguration(attributes);
    }

    public override Task<ConversionResult?> GetConversionValueAsync()
    {
        var attributes = VersionAttributes();
        // Null appears only when nothing was asked; once a request is sent, failures come back as
        // a ConversionResult with a Status.
        return attributes is null ? Task.FromResult<ConversionResult?>(null) : AskConversionValue(attributes);
    }

    /// <summary>The version of an "iOS 14.2" text; none for any other shape.</summary>
    public static Version? GetIOSVersion(string? operatingSystem)
    {
        if (operatingSystem is null)
        {
            return null;
        }

        // Exactly one space is allowed: "iOS 14.2" gives two parts, while "iPhone OS 14.2" gives
        // three and is refused.
        var parts = operatingSystem.Split(' ');
        if (parts.Length != 2 || !string.Equals(parts[0], "iOS", StringComparison.Ordinal))
        {
            return null;
        }

        // Version needs at least major and minor, so "iOS 14" yields null and "iOS 14.2" yields
        // 14.2.
        return Version.TryParse(parts[1], out var version) ? version : null;
    }

    public static ConversionConfiguration? EOSResultToConfiguration(AssignmentsResult? answer)
    {
        if (answer?.Assignments is not { } assignments
            || !assignments.TryGetValue(requestConfiguration, out var entry)
            || entry is null
            || !entry.IsSuccessful
            || entry.Variables is not { } variables)
        {
            return null;
        }

        // A missing variable leaves its property at the type's default (false or zero); one that
        // is present but unreadable discards the whole configuration, including values already
        // read.
        var configuration = new ConversionConfiguration();
        if (variables.TryGetValue(MAX_CV_UPDATE_TIME_SEC, out var maxUpdate))
        {
            // The range is checked while parsing, because FromSeconds would throw on a value such
            // as NaN or 1e300; "90.5" becomes one minute and 30.5 seconds.
            if (!TryParseDouble(maxUpdate, out var seconds))
            {
                return null;
            }

            configuration.MaxCvUpdateTimeSec = TimeSpan.FromSeconds(seconds);
        }

        if (variables.TryGetValue(USE_QUORVEL_CV, out var useOwn))
        {
            if (!bool.TryParse(useOwn, out var flag))
            {
                return null;
            }

            configuration.UseQuorvelCv = flag;
        }

        if (variables.TryGetValue(CV_POLL_INTERVAL_SEC, out var pollInterval))
        {
            if (!TryParseDouble(pollInterval, out var seconds))
            {
                return null;
            }

            configuration.CvPollIntervalSec = TimeSpan.FromSeconds(seconds);
        }

        if (variables.TryGetValue(RESERVED_ERROR_VALUE, out var reserved))
        {
            if (!int.TryParse(reserved, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                return null;
            }

            configuration.ReservedErrorValue = value;
        }

        return configuration;
    }

    public static ConversionResult EOSResultToConversionValue(AssignmentsResult? answer)
    {
        // Starts as NotAvailable with value -1, and ConversionValue changes only on Success.
        var result = new ConversionResult();
        if (answer?.Assignments is not { } assignments || !assignments.TryGetValue(requestConversionValue, out var entry) || entry is null)
        {
            result.Status = ConversionRequestResult.OtherError;
            return result;
        }

        // An entry the service marks unsuccessful keeps the initial NotAvailable, unlike a missing
        // entry or missing variables, which become OtherError.
        if (!entry.IsSuccessful)
        {
            return result;
        }

        if (entry.Variables is not { } variables)
        {
            result.Status = ConversionRequestResult.OtherError;
            return result;
        }

        // A conversion_value that is present decides the outcome alone, and the code is not looked
        // at: "12" gives Success with 12, "12.5" gives NotAvailable with -1.
        if (variables.TryGetValue(CONVERSION_VALUE, out var text))
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                result.Status = ConversionRequestResult.Success;
                result.ConversionValue = value;
            }
            else
            {
                result.Status = ConversionRequestResult.NotAvailable;
            }

            return result;
        }

        // Without a value, the code can refine OtherError; the comparison is case-sensitive, and
        // an unknown or missing code leaves OtherError.
        result.Status = ConversionRequestResult.OtherError;
        if (variables.TryGetValue(ERROR_CODE, out var code))
        {
            if (string.Equals(code, CONDITION_EVAL_ERR_FROM_SS, StringComparison.Ordinal))
            {
                result.Status = ConversionRequestResult.ServiceError;
            }
            else if (string.Equals(code, INTERNAL_ERROR, StringComparison.Ordinal))
            {
                result.Status = ConversionRequestResult.InternalError;
            }
        }

        return result;
    }

    // Seconds that make no time span (not finite, or beyond its range) do not parse either.
    private static bool TryParseDouble(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        && double.IsFinite(value) && Math.Abs(value) < TimeSpan.MaxValue.TotalSeconds;

    // None when the operating system's version is unknown: nothing is asked then.
    private Dictionary<string, string>? VersionAttributes()
    {
        // Only the major version is sent, with the invariant culture's two decimals: 14.2 becomes
        // "14.00".
        var version = deviceInfo?.OperatingSystemVersion;
        return version is null
            ? null
            : new Dictionary<string, string>(StringComparer.Ordinal)
            {
                [OsMajorVersionAttribute] = ((double)version.Major).ToString("F", CultureInfo.InvariantCulture),
            };
    }

    private async Task<ConversionConfiguration?> AskConfiguration(Dictionary<string, string> attributes)
    {
        // The await has to stay inside the try: that way a faulted task is caught as well as an
        // exception thrown by the call or the parser.
        try
        {
            return EOSResultToConfiguration(await eosService!.Assignments([requestConfiguration], attributes, null, environment, false, null));
        }
        catch (Exception)
        {
            return null;
        }
    }

    private async Task<ConversionResult?> AskConversionValue(Dictionary<string, string> attributes)
    {
        try
        {
            return EOSResultToConversionValue(await eosService!.Assignments([requestConversionValue], attributes, null, environment, false, null));
        }
        catch (Exception)
        {
            // Gives the same NotAvailable and -1 as an unsuccessful entry.
            return new ConversionResult();
        }
    }
}
