/*
 * Writes the members of the demographic, auth and user agent records. Each method tests its input
 * before the first write, so false means the call added no members, and true means the members are
 * in the caller's writer. The caller opens and closes the JSON object around them. Members differ
 * in form: some numbers, flags and ids are asked for as strings, and the birth date is formatted
 * by hand.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using C = Quorvel.Drak.Services.Track.TrackServiceConstants;

namespace Quorvel.Drak.Services.Track;

public static partial class TrackUtils
{
    /// <summary>
    /// The precondition message in WriteDemographic spells out 45 as text, so the message has to
    /// change along with this value.
    /// </summary>
    public const int MaxEducationLength = 45;

    public static bool WriteDemographic(
        IJsonWriter? json, int age, string? firstName, string? lastName, string? userName, Gender gender, string? email,
        string? locale, string? timezone, int? ageMax = null, int? ageMin = null, DateTime? birthdate = null,
        string? city = null, string? state = null, string? country = null, string? zip = null, string? ip = null,
        string? ipCountry = null, string? phone = null, string? pictureUrl = null, bool? emailStatus = null,
        string? education = null, DateTime? clientDeviceTs = null)
    {
        // Education is the only profile value tested. Null passes, as do 45 characters; 46 refuse
        // the whole record, and the text is not cut to fit.
        if (!JsonGiven(json)
            || !Preconditions.True(education is null || education.Length <= MaxEducationLength, "education == null || education.Length <= 45"))
        {
            return false;
        }

        // The arguments without defaults come first and are put whether or not they hold text; the
        // optional ones follow through PutIfSet.
        json!.Put(C.Age, age);
        Put(json, C.FirstName, firstName);
        Put(json, C.LastName, lastName);
        Put(json, C.UserName, userName);
        json.Put(C.Gender, TrackEnums.StringValue(gender));
        Put(json, C.Email, email);
        Put(json, C.Locale, locale);
        Put(json, C.Timezone, timezone);
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        // The age limits are asked for as strings, while age itself is put as a number. The
        // difference shows in the record, so keep it when editing these lines.
        PutIfSet(json, C.AgeMax, ageMax, asString: true);
        PutIfSet(json, C.AgeMin, ageMin, asString: true);
        PutIfSet(json, C.City, city);
        PutIfSet(json, C.State, state);
        PutIfSet(json, C.Country, country);
        PutIfSet(json, C.Zip, zip);
        PutIfSet(json, C.IP, ip);
        PutIfSet(json, C.IPCountry, ipCountry);
        PutIfSet(json, C.Phone, phone);
        PutIfSet(json, C.PictureUrl, pictureUrl);
        PutIfSet(json, C.EmailStatus, emailStatus);
        PutIfSet(json, C.Education, education);
        if (birthdate.HasValue)
        {
            // The date goes out as year, month and day with no time part and no zone conversion: 7
            // March 1990 at 18:00 gives 1990-03-07. The invariant culture keeps a machine whose
            // culture uses another calendar from changing the year.
            json.Put(C.BirthDate, birthdate.Value.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        }

        return true;
    }

    public static bool WriteAuth(
        IJsonWriter? json, string? authFlow = null, DateTime? authTime = null, string? ip = null, bool? ssoStatus = null,
        Snuid? connectedSnUid = null, Snid? connectedSnid = null, Yelmid? connectedYelmid = null, string? sessionId = null,
        DateTime? clientDeviceTs = null)
    {
        if (!JsonGiven(json))
        {
            return false;
        }

        PutClientDeviceTs(json!, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json!, C.AuthFlow, authFlow);
        // authTime is a value of its own, apart from the device time, and leaving it out does not
        // make clientDeviceTs stand in for it.
        PutIfSet(json!, C.AuthTime, authTime);
        // The flag and connectedYelmid are asked for as strings, but connectedSnid is not.
        PutIfSet(json!, C.SsoStatus, ssoStatus, asString: true);
        PutIfSet(json!, C.IP, ip);
        PutIfSet(json!, C.ConnectedSnUid, connectedSnUid);
        PutIfSet(json!, C.ConnectedSnid, connectedSnid);
        PutIfSet(json!, C.ConnectedYelmid, connectedYelmid, asString: true);
        PutIfSet(json!, C.SessionId, sessionId);
        return true;
    }

    public static bool WriteUserAgent(
        IJsonWriter? json, string? userAgent, string? browser = null, string? version = null, string? os = null,
        string? locale = null, DateTime? clientDeviceTs = null)
    {
        if (!JsonGiven(json) || !Preconditions.NotNullOrEmpty(userAgent, "!string.IsNullOrEmpty(userAgent)"))
        {
            return false;
        }

        json!.Put(C.UserAgent, userAgent);
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json, C.Browser, browser);
        PutIfSet(json, C.Version, version);
        PutIfSet(json, C.Os, os);
        PutIfSet(json, C.Locale, locale);
        return true;
    }
}
