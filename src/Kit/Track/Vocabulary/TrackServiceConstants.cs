/*
 * Gathers the member names and fixed texts of the tracking calls as compile-time constants, with
 * one default interval and three read-only lists. The constants need no set-up; the lists are
 * built once, when the type is initialised, two of them by a shared helper that numbers a stem and
 * the third from constants declared here. Nothing changes afterwards, so callers share the lists
 * without locking and in no particular order. The batch writer in TrackServiceJson spells some of
 * the same names as literals, so a name changed here must be changed there too.
 */
namespace Quorvel.Drak.Services.Track;

/// <summary>
/// Member names of the tracking records and a few related texts. A member name is its constant's name
/// with the first letter in lower case; the constants that break that rule say so by their value.
/// </summary>
public static class TrackServiceConstants
{
    /// <summary>
    /// The compiler copies a const's text into the code that uses it, so an assembly built against
    /// an older value keeps that value until it is rebuilt.
    /// </summary>
    public const string Key = "key";
    public const string Yelmid = "yelmid";
    public const string ClientDeviceTs = "clientDeviceTs";
    public const string SampleRate = "sampleRate";
    public const string SampleByUser = "sampleByUser";
    public const string ExternalSendId = "externalSendId";
    public const string Channel = "channel";
    public const string SendKey = "sendKey";
    public const string TargetGameId = "targetGameId";
    public const string TargetClientId = "targetClientId";
    public const string TargetSnid = "targetSnid";
    public const string TargetPlayerId = "targetPlayerId";
    public const string TargetPlayerIds = "targetPlayerIds";
    /// <summary>
    /// The constant ends in "UID" but the text in "Uid". JSON member names are case-sensitive, so
    /// build the name from this value and not from the constant's identifier.
    /// </summary>
    public const string TargetUID = "targetUid";
    public const string Action = "action";
    public const string Metric = "metric";
    public const string Amount = "amount";
    public const string Amount1 = "amount1";
    public const string Amount2 = "amount2";
    public const string Amount3 = "amount3";
    public const string Amount4 = "amount4";
    public const string TotalAmount = "totalAmount";
    public const string Status = "status";
    public const string Locale = "locale";
    public const string Logs = "logs";
    public const string OverrideSnid = "overrideSnid";
    public const string PrimarySn = "primarySn";
    public const string PrimaryYelmid = "primaryYelmid";
    public const string AppId = "appId";
    public const string PlayerId = "playerId";
    public const string AppLoadId = "appLoadId";
    public const string Data = "data";
    /// <summary>
    /// BatchBodies.AddRecord writes this member and "index" after the event's own data. The value
    /// there is the event name, with "." and the version appended when there is one: "load" with
    /// version "2" gives "load.2".
    /// </summary>
    public const string YelmtrackEvent = "yelmtrackEvent";
    public const string Index = "index";
    public const string Counter = "counter";
    public const string Kingdom = "kingdom";
    /// <summary>
    /// A record tagged HeartbeatStat gets the current timestamp under this member from
    /// BatchBodies.AddRecord, written after the event's own data.
    /// </summary>
    public const string Phylum = "phylum";
    public const string Class = "class";
    public const string Family = "family";
    public const string Genus = "genus";
    public const string OverrideKingdom = "overrideKingdom";
    public const string OverridePhylum = "overridePhylum";
    public const string OverrideClass = "overrideClass";
    public const string OverrideFamily = "overrideFamily";
    public const string OverrideGenus = "overrideGenus";
    public const string Language = "language";
    public const string IsChanged = "isChanged";
    public const string NumFriends = "numFriends";
    public const string FriendYelmidList = "friendYelmidList";
    public const string ExperimentName = "experimentName";
    public const string FriendGameId = "friendGameId";
    public const string FriendPlayerIds = "friendPlayerIds";
    public const string FriendUIDs = "friendUids";
    public const string Age = "age";
    public const string UserName = "userName";
    public const string FirstName = "firstName";
    public const string LastName = "lastName";
    /// <summary>
    /// Within this class the bare name Gender means this string and hides the enumeration of the
    /// same name; Provider, GoodsType and GoodsSubtype do the same.
    /// </summary>
    public const string Gender = "gender";
    public const string Email = "email";
    public const string EmailStatus = "emailStatus";
    public const string Phone = "phone";
    public const string City = "city";
    public const string State = "state";
    public const string Country = "country";
    public const string Zip = "zip";
    public const string Timezone = "timezone";
    public const string PictureUrl = "pictureUrl";
    public const string AgeMax = "ageMax";
    public const string AgeMin = "ageMin";
    public const string Education = "education";
    /// <summary>
    /// All lower case, without the capital D that the constant's name suggests.
    /// </summary>
    public const string BirthDate = "birthdate";
    public const string IP = "ip";
    public const string IPCountry = "ipCountry";
    public const string SessionId = "sessionId";
    public const string AuthFlow = "authFlow";
    public const string AuthTime = "authTime";
    public const string SsoStatus = "ssoStatus";
    public const string ConnectedSnUid = "connectedSnUid";
    public const string ConnectedSnid = "connectedSnid";
    public const string ConnectedYelmid = "connectedYelmid";
    public const string IsActive = "isActive";
    public const string FromYelmid = "fromYelmid";
    public const string FromSnid = "fromSnid";
    /// <summary>
    /// Breaks the naming rule in its first word as well: the text begins with "from", like the
    /// neighbouring sender members, so a search for "sourceUid" finds nothing.
    /// </summary>
    public const string SourceUID = "fromUid";
    public const string FromClientID = "fromClientId";
    public const string FromTs = "fromTs";
    public const string FromPlayerId = "fromPlayerId";
    public const string StartTs = "startTs";
    public const string EndTs = "endTs";
    public const string ActiveTime = "activeTime";
    public const string Attribute1 = "attribute1";
    public const string Milestone = "milestone";
    public const string ToClientId = "toClientId";
    public const string ToGameId = "toGameId";
    public const string ToSnid = "toSnid";
    public const string ToYelmid = "toYelmid";
    public const string ToPlayerId = "toPlayerId";
    public const string ToYELMIDList = "toYelmidList";
    public const string SendPrimarySn = "sendPrimarySn";
    public const string SendPrimaryYelmid = "sendPrimaryYelmid";
    public const string TargetPrimarySn = "targetPrimarySn";
    public const string TargetPrimaryYelmid = "targetPrimaryYelmid";
    public const string OverrideFromSnid = "overrideFromSnid";
    public const string OverrideFromYelmid = "overrideFromYelmid";
    public const string OverrideAppId = "overrideAppId";
    public const string OverrideChannel = "overrideChannel";
    public const string SetNewSendTime = "setNewSendTime";
    public const string OverrideFromClientId = "overrideFromClientId";
    public const string OverrideToGameId = "overrideToGameId";
    public const string OverrideToClientId = "overrideToClientId";
    public const string OverrideToSnid = "overrideToSnid";
    public const string OverrideToYelmid = "overrideToYelmid";
    public const string OverrideExternalSendId = "overrideExternalSendId";
    public const string OverrideKey1 = "overrideKey1";
    public const string OverrideKey2 = "overrideKey2";
    public const string OverrideKey3 = "overrideKey3";
    public const string OverrideKey4 = "overrideKey4";
    public const string OverrideKey5 = "overrideKey5";
    public const string OverrideFromPlayerId = "overrideFromPlayerId";
    public const string OverrideTargetPlayerId = "overrideTargetPlayerId";
    public const string OverrideSendPlayerId = "overrideSendPlayerId";
    public const string OverrideFromTime = "overrideFromTime";
    public const string FromPrimarySn = "fromPrimarySn";
    public const string FromPrimaryYelmid = "fromPrimaryYelmid";
    public const string SendPlayerId = "sendPlayerId";
    public const string ClickType1 = "clickType1";
    public const string ClickType2 = "clickType2";
    public const string ClickType3 = "clickType3";
    public const string ActionObject = "actionObject";
    public const string TargetYelmidList = "targetYelmidList";
    public const string PaidAmount = "paidAmount";
    public const string PaidBalance = "paidBalance";
    public const string FreeAmount = "freeAmount";
    public const string FreeBalance = "freeBalance";
    public const string ItemCode = "itemCode";
    /// <summary>
    /// Written in snake case, unlike the camel-case member names around it; deriving the text from
    /// the constant's name would give "imageUrl", a different member.
    /// </summary>
    public const string ImageUrl = "image_url";
    public const string CurrencyFlow = "currencyFlow";
    public const string UseType = "useType";
    public const string GoodsName = "goodsName";
    public const string GoodsType = "goodsType";
    /// <summary>
    /// Capital T in the text, lower-case t in the constant; "goodsSubtype" would be a different
    /// member.
    /// </summary>
    public const string GoodsSubtype = "goodsSubType";
    public const string Currency1 = "currency1";
    public const string Currency2 = "currency2";
    public const string Currency3 = "currency3";
    public const string Currency4 = "currency4";
    /// <summary>
    /// Same text as Amount3, and EconomyAmount4 repeats Amount4 in the same way. Either constant
    /// writes the same member, so one object should carry only one of each pair.
    /// </summary>
    public const string EconomyAmount3 = "amount3";
    public const string EconomyAmount4 = "amount4";
    public const string Provider = "provider";
    public const string TransId = "transId";
    public const string UserAgent = "userAgent";
    public const string Browser = "browser";
    public const string Version = "version";
    public const string Os = "os";
    public const string ClientId = "clientId";
    public const string Level = "level";
    public const string SendKeyOld = "sendKeyOld";
    /// <summary>
    /// Shares its text with SendKeyOld, so the two constants address one member and cannot hold
    /// separate values in the same object.
    /// </summary>
    public const string OverrideSendKey = "sendKeyOld";
    public const string Attribute = "attribute";
    /// <summary>
    /// One of the six constants that make up EncryptAssociateAllowedEncryptFields; changing its
    /// text changes that list as well.
    /// </summary>
    public const string Value = "value";
    public const string Value1 = "value1";
    public const string Value2 = "value2";
    public const string Value3 = "value3";
    public const string Value4 = "value4";
    public const string AnalyticsFlow = "analyticsFlow";
    public const string IsSandbox = "isSandbox";
    public const string EncryptFields = "encryptFields";
    /// <summary>
    /// A value, not a member name. This and the next text equal what TrackEnums.StringValue gives
    /// for AppFriendAction numbers 0 and 1, so both places must change together.
    /// </summary>
    public const string FriendActionAdd = "add";
    public const string FriendActionRemove = "remove";
    public const string PermissionActionGrant = "grant";
    public const string PermissionActionDeny = "deny";
    public const string UID = "uid";
    /// <summary>
    /// A dotted call name, not a member name, so the lower-case-first rule does not apply to it.
    /// </summary>
    public const string CallLogSocialNetworkTransition = "track.logSocialNetworkTransition";
    /// <summary>
    /// Category text that differs from the next one only by "Temp"; the two must stay distinct or
    /// the categories would merge.
    /// </summary>
    public const string YELMTRACK_SAVE_CATEGORY = "yelmtrackCallsToBeSavedOffline";
    public const string YELMTRACK_TEMP_SAVE_CATEGORY = "yelmtrackCallsToBeTempSavedOffline";

    /// <summary>Default interval, in seconds, of the tracking heartbeat statistics.</summary>
    public const int TrackHeartbeatDefaultIntervalSecs = 60;

    /// <summary>Members of a count-detail call's text values, "string1" to "string8".</summary>
    public static readonly IReadOnlyList<string> StringNames = Numbered("string");

    /// <summary>Members of a count-detail call's number values, "number1" to "number8".</summary>
    public static readonly IReadOnlyList<string> NumberNames = Numbered("number");

    /// <summary>The only fields an encrypted associate call may name, in this order.</summary>
    public static readonly IReadOnlyList<string> EncryptAssociateAllowedEncryptFields =
        Array.AsReadOnly(new[] { Value, Kingdom, Class, Family, Genus, Value4 });

    /// <summary>
    /// Appends 1 to 8 to the stem. It runs from the static field initialisers, so it must not read
    /// a static field declared below them, which would still be null at that point.
    /// </summary>
    private static IReadOnlyList<string> Numbered(string stem)
    {
        // The length sets the size of both StringNames and NumberNames; changing it alters the two
        // lists together.
        var names = new string[8];
        for (var i = 0; i < names.Length; i++)
        {
            // Names count from 1 while the list counts from 0: with the stem "number", i = 0 gives
            // "number1" and i = 7 gives "number8", so NumberNames[2] is "number3".
            names[i] = stem + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        // The wrapper keeps callers from casting the shared list back to string[] and overwriting
        // a name for everyone. It does not copy the array, but no other reference to the array
        // leaves this method, so the contents stay fixed.
        return Array.AsReadOnly(names);
    }
}
