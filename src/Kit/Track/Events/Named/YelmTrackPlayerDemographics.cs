/*
 * Collects a player's demographic details in one wrapped YelmTrackDemographic, which ToTrackEvent
 * asks for the finished event. Plain values are forwarded at once; gender and birth date are
 * turned into text first. The three channel parts are also kept in fields here, because the
 * wrapped event receives only the joined text and a change to one part needs the other two again.
 * The properties have setters only, so nothing can be read back through them.
 */
using System.Globalization;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// The "demographic.player_demographics" event. Its "channel" is composed of the source app id, the surface
/// location and the source location, and is recomputed by each of their setters, so the order of the calls
/// does not matter.
/// </summary>
public sealed class YelmTrackPlayerDemographics : YelmTrackEvent
{
    public const string EventName = "demographic.player_demographics";
    public const string EventVersion = "1.0.0";

    /// <summary>
    /// These numbers equal the values of EGender and ESourceLocation below; keep the two sides in
    /// step.
    /// </summary>
    public const int GenderMale = 1;
    public const int GenderFemale = 2;
    public const int GenderOther = 0;
    public const int SourceLocationInternal = 0;
    public const int SourceLocationExternal = 1;

    public static readonly IReadOnlyDictionary<ESourceLocation, string> ESourceLocationMap = new Dictionary<ESourceLocation, string>
    {
        [ESourceLocation.Internal] = "internal",
        [ESourceLocation.External] = "external",
    };

    public const string ESourceLocationDefaultValue = "internal";

    public static readonly IReadOnlyDictionary<EGender, string> EGenderMap = new Dictionary<EGender, string>
    {
        [EGender.Other] = "other",
        [EGender.Male] = "male",
        [EGender.Female] = "female",
    };

    public const string EGenderDefaultValue = "other";

    private readonly YelmTrackDemographic trackEvent = new(EventName, EventVersion);
    private string? sourceAppId;
    private string? surfaceLocation;
    /// <summary>
    /// Starts as Internal, so the app id and the surface alone are enough for a channel, which then
    /// ends in "_internal".
    /// </summary>
    private ESourceLocation sourceLocation = ESourceLocation.Internal;

    public enum ESourceLocation
    {
        Internal = 0,
        External = 1,
    }

    public enum EGender
    {
        Other = 0,
        Male = 1,
        Female = 2,
    }

    public string? SourceAppId
    {
        set
        {
            sourceAppId = value;
            ComposeChannel();
        }
    }

    public string? SurfaceLocation
    {
        set
        {
            surfaceLocation = value;
            ComposeChannel();
        }
    }

    public ESourceLocation SourceLocation
    {
        set
        {
            sourceLocation = value;
            ComposeChannel();
        }
    }

    public long? Age
    {
        set => trackEvent.Age = value;
    }

    /// <summary>Sent as "yyyy-MM-dd"; the default (minimum) date sends nothing.</summary>
    public DateTime BirthDate
    {
        // Assigning the default date after a real one clears it again. The invariant culture keeps
        // the Gregorian calendar whatever the machine's settings, and the time of day is dropped.
        set => trackEvent.BirthDate = value == default ? null : value.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }

    public string? City
    {
        set => trackEvent.City = value;
    }

    public string? Country
    {
        set => trackEvent.Country = value;
    }

    public string? Email
    {
        set => trackEvent.Email = value;
    }

    public string? FirstName
    {
        set => trackEvent.FirstName = value;
    }

    public EGender Gender
    {
        // A number outside the map is sent as "other"; if this setter is never called, no gender
        // is assigned here.
        set => trackEvent.Gender = ConvertEGender(value);
    }

    public string? IP
    {
        set => trackEvent.IP = value;
    }

    public string? LastName
    {
        set => trackEvent.LastName = value;
    }

    public string? Phone
    {
        set => trackEvent.Phone = value;
    }

    public long? PlayerId
    {
        set => trackEvent.PlayerId = value;
    }

    public string? State
    {
        set => trackEvent.State = value;
    }

    public string? ZipCode
    {
        set => trackEvent.Zip = value;
    }

    public static string ConvertESourceLocation(ESourceLocation value) =>
        ESourceLocationMap.TryGetValue(value, out var wire) ? wire : ESourceLocationDefaultValue;

    public static string ConvertEGender(EGender value) =>
        EGenderMap.TryGetValue(value, out var wire) ? wire : EGenderDefaultValue;

    public override TrackEventBase? ToTrackEvent() => trackEvent.ToTrackEvent();

    /// <summary>
    /// While the app id or the surface is null or empty the channel is null, so blanking one later
    /// also removes a channel already built. With "app1", "home" and External the result is
    /// "app1_home_external".
    /// </summary>
    private void ComposeChannel() =>
        trackEvent.Channel = string.IsNullOrEmpty(sourceAppId) || string.IsNullOrEmpty(surfaceLocation)
            ? null
            : sourceAppId + "_" + surfaceLocation + "_" + ConvertESourceLocation(sourceLocation);
}
