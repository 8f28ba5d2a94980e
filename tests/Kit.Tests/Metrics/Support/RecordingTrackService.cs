/*
 * Writes down the tracking calls made by the analytics service while the real batched service
 * still handles them. Each Log override packs the arguments tests care about into a TrackCall and
 * passes it to Record with a delegate for the base method; Record stores the call, then either
 * refuses it or runs the delegate. LogEvent follows the same steps itself because its result type
 * differs. SendImmediately and the app load id methods are stored and forwarded without a refusal
 * check. All of them share the Calls list, so it shows the order across different kinds of call.
 */
using Kit.Tests.Track.Support;
using KitFakes;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Metrics.Support;

/// <summary>One call the analytics service made to tracking, with the arguments the tests look at.</summary>
internal sealed record TrackCall(
    string Api, string? Counter = null, long? Value = null, Taxonomy? Taxonomy = null, string? Attribute = null,
    DateTime? FromTime = null, IReadOnlyDictionary<string, object?>? Data = null)
{
    /// <summary>
    /// Null when the call carried no taxonomy, as with "level" or "payment", so a test can filter
    /// on it without a check of its own.
    /// </summary>
    public string? Kingdom => Taxonomy?.Kingdom;

    public string? Phylum => Taxonomy?.Phylum;

    public string? Class => Taxonomy?.Class;

    public string? Family => Taxonomy?.Family;

    public string? Genus => Taxonomy?.Genus;

    /// <summary>A short form for order checks: the api, then the counter or event name when there is one.</summary>
    public string Name => Counter is null ? Api : Api + ":" + Counter;
}

/// <summary>
/// The real batched tracking service (memory stores, a manual heartbeat) that also writes down every call
/// the analytics service makes, and fails the calls a test names.
/// </summary>
internal sealed class RecordingTrackService : BatchedTrackService
{
    /// <summary>
    /// The JSON service and the batcher share one client but get separate hooks and app load id
    /// providers. The clock is passed as a function, so a test that moves its time is followed
    /// without rebuilding the service.
    /// </summary>
    public RecordingTrackService(FakeServiceClient client, ManualHeartBeat heartBeat, Func<DateTime> clock)
        : base(
            new TrackServiceJson(client, new FixedAppLoadIdProvider(), new TrackHooks(), new Kit.Tests.Net.Device.ScriptedDeviceInfo(), null),
            client,
            new FakeNetStatus(),
            heartBeat,
            BatchedTrackSettings.DefaultBuilder.Build()!,
            new MemoryTrackStorage(),
            new MemoryTrackStorage(),
            new TrackCallPriorityResolver().IsHighPriorityTrackCall,
            new FixedAppLoadIdProvider(),
            new TrackHooks(),
            new TrackAppTransparencyProvider(new InMemoryPreferences(), new Kit.Tests.Net.Device.ScriptedDeviceInfo(), false),
            clock)
    {
    }

    /// <summary>
    /// Holds calls in the order they were made, refused ones included. Property initialisers run
    /// before the base constructor, so the list exists even for a call made during construction.
    /// </summary>
    public List<TrackCall> Calls { get; } = [];

    /// <summary>Calls (by <see cref="TrackCall.Api"/>) answered with a failure, as a refused call would be.</summary>
    public HashSet<string> Failing { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The filter is lazy: it reads Calls when enumerated, so a kept result also shows later calls,
    /// and logging while looping over it would throw.
    /// </summary>
    public IEnumerable<TrackCall> Counts(string counter) => Calls.Where(c => c.Api == "count" && c.Counter == counter);

    /// <summary>
    /// An event's name is kept in Counter, so that is the field compared here.
    /// </summary>
    public IEnumerable<TrackCall> Events(string name) => Calls.Where(c => c.Api == "event" && c.Counter == name);

    /// <summary>
    /// The sampling arguments and the app id override reach the base method but are not kept in the
    /// TrackCall.
    /// </summary>
    public override Task<Result> LogCount(
        string? counter, long? value = null, Taxonomy? taxonomy = null, string? attribute = null, bool? sampleByUser = null,
        double? sampleRate = null, DateTime? overrideFromTime = null, string? overrideAppId = null) =>
        Record(new TrackCall("count", counter, value, taxonomy, attribute, overrideFromTime),
            () => base.LogCount(counter, value, taxonomy, attribute, sampleByUser, sampleRate, overrideFromTime, overrideAppId));

    /// <summary>
    /// The start goes into FromTime, while the end and active times go into Data. "active" is
    /// present with a null value when no active time was given.
    /// </summary>
    public override Task<Result> LogSession(
        DateTime startTs, DateTime endTs, DateTime? activeTime = null, Taxonomy? taxonomy = null, string? attribute1 = null,
        DateTime? clientDeviceTs = null) =>
        Record(
            new TrackCall("session", null, null, taxonomy, attribute1, startTs, new Dictionary<string, object?> { ["end"] = endTs, ["active"] = activeTime }),
            () => base.LogSession(startTs, endTs, activeTime, taxonomy, attribute1, clientDeviceTs));

    /// <summary>
    /// The channel is kept as Attribute, not Counter, so Name is plain "visit". A null isActive
    /// stays distinct from false.
    /// </summary>
    public override Task<Result> LogVisit(
        bool? isActive = null, Taxonomy? taxonomy = null, string? channel = null, Yelmid? fromYelmid = null, Snid? fromSnid = null,
        DateTime? fromTs = null, int? externalSendId = null, DateTime? clientDeviceTs = null) =>
        Record(new TrackCall("visit", null, null, taxonomy, channel, null, new Dictionary<string, object?> { ["isActive"] = isActive }),
            () => base.LogVisit(isActive, taxonomy, channel, fromYelmid, fromSnid, fromTs, externalSendId, clientDeviceTs));

    /// <summary>
    /// Here FromTime is the override time and stays null if the caller gave none; the send key is
    /// only forwarded.
    /// </summary>
    public override Task<Result> LogInstall(
        string? channel, string? sendKey, Taxonomy? taxonomy, int? externalSendId, DateTime? overrideFromTime, Pid? fromPlayerId = null) =>
        Record(new TrackCall("install", null, null, taxonomy, channel, overrideFromTime),
            () => base.LogInstall(channel, sendKey, taxonomy, externalSendId, overrideFromTime, fromPlayerId));

    /// <summary>
    /// The language code is read back from Attribute, and "isChanged" in Data is null when the
    /// caller left it out.
    /// </summary>
    public override Task<Result> LogLanguage(
        string? language, int? value1 = null, int? value2 = null, Taxonomy? taxonomy = null, bool? isChanged = null,
        DateTime? clientDeviceTs = null) =>
        Record(new TrackCall("language", null, null, taxonomy, language, null, new Dictionary<string, object?> { ["isChanged"] = isChanged }),
            () => base.LogLanguage(language, value1, value2, taxonomy, isChanged, clientDeviceTs));

    /// <summary>
    /// Age is kept as Value and locale as Attribute, with gender and city in Data. The other
    /// personal fields are only passed on, so a test cannot check them here.
    /// </summary>
    public override Task<Result> LogDemographic(
        int age, string? firstName, string? lastName, string? userName, Gender gender, string? email, string? locale,
        string? timezone, int? ageMax = null, int? ageMin = null, DateTime? birthdate = null, string? city = null,
        string? state = null, string? country = null, string? zip = null, string? ip = null, string? ipCountry = null,
        string? phone = null, string? pictureUrl = null, bool? emailStatus = null, string? education = null,
        DateTime? clientDeviceTs = null) =>
        Record(new TrackCall("demographic", null, age, null, locale, null, new Dictionary<string, object?> { ["gender"] = gender, ["city"] = city }),
            () => base.LogDemographic(
                age, firstName, lastName, userName, gender, email, locale, timezone, ageMax, ageMin, birthdate, city, state,
                country, zip, ip, ipCountry, phone, pictureUrl, emailStatus, education, clientDeviceTs));

    /// <summary>
    /// The value1 argument takes the Counter place, so Name reads "associate:" followed by that
    /// value, and the attribute name is in Attribute.
    /// </summary>
    public override Task<Result> LogAssociate(
        string? attribute, string? value1, Taxonomy? taxonomy = null, long? value2 = null, long? value3 = null, string? value4 = null,
        DateTime? clientDeviceTs = null, Snid? overrideSnid = null, Yelmid? yelmid = null) =>
        Record(new TrackCall("associate", value1, null, taxonomy, attribute),
            () => base.LogAssociate(attribute, value1, taxonomy, value2, value3, value4, clientDeviceTs, overrideSnid, yelmid));

    /// <summary>
    /// The level is stored as Value, so reaching level 7 gives Value 7 and the Name "level".
    /// </summary>
    public override Task<Result> LogLevel(int level, DateTime? clientDeviceTs = null) =>
        Record(new TrackCall("level", null, level), () => base.LogLevel(level, clientDeviceTs));

    /// <summary>
    /// The currency is stored as Counter and the transaction id as Attribute; a payment in "USD"
    /// has the Name "payment:USD".
    /// </summary>
    public override Task<Result> LogPayment(
        int amount1, string? currency1, Provider provider, string? transId = null, string? status = null, string? kingdom = null,
        string? phylum = null, int? amount2 = null, DateTime? clientDeviceTs = null) =>
        Record(new TrackCall("payment", currency1, amount1, null, transId, null, new Dictionary<string, object?> { ["amount2"] = amount2 }),
            () => base.LogPayment(amount1, currency1, provider, transId, status, kingdom, phylum, amount2, clientDeviceTs));

    /// <summary>
    /// Value is cut to a whole number, so 2.75 becomes 2; compare Data["amount1"] when the fraction
    /// matters. The second and third amounts are stored as "paid" and "free", and the fourth is
    /// only forwarded.
    /// </summary>
    public override Task<Result> LogEconomy(
        double amount1, string? currency1, Taxonomy? taxonomy, string? currency2, string? currency3, string? currency4,
        string? currencyFlow, double? amount2, double? amount3, double? amount4, double? totalAmount, DateTime? clientDeviceTs = null) =>
        Record(
            new TrackCall("economy", currency1, (long)amount1, taxonomy, currencyFlow, null,
                new Dictionary<string, object?> { ["amount1"] = amount1, ["paid"] = amount2, ["free"] = amount3, ["total"] = totalAmount }),
            () => base.LogEconomy(amount1, currency1, taxonomy, currency2, currency3, currency4, currencyFlow, amount2, amount3, amount4, totalAmount, clientDeviceTs));

    /// <summary>
    /// Value is the number of recipients: null for a null list, 0 for an empty one. The recipients
    /// themselves are not kept.
    /// </summary>
    public override Task<Result> LogMessage(
        Yelmid[]? toYelmidList, string? channel, string? sendKey = null, string? overrideKey1 = null, string? overrideKey2 = null,
        string? overrideKey3 = null, string? overrideKey4 = null, string? overrideKey5 = null, DateTime? overrideFromTime = null,
        int? overrideExternalSendId = null, Taxonomy? overrideTaxonomy = null, ClientId? overrideToClientId = null,
        int? overrideToGameId = null, Snid? overrideToSnid = null, string? status = null) =>
        Record(new TrackCall("message", channel, toYelmidList?.Length, overrideTaxonomy, status, overrideFromTime),
            () => base.LogMessage(toYelmidList, channel, sendKey, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5,
                overrideFromTime, overrideExternalSendId, overrideTaxonomy, overrideToClientId, overrideToGameId, overrideToSnid, status));

    /// <summary>
    /// The send key is not stored for this call, only the channel as Counter and the first click
    /// type as Attribute.
    /// </summary>
    public override Task<Result> LogMessageClick(
        string? sendKey = null, string? overrideChannel = null, string? overrideKey1 = null, string? overrideKey2 = null,
        string? overrideKey3 = null, string? overrideKey4 = null, string? overrideKey5 = null, string? clickType1 = null,
        string? clickType2 = null, string? clickType3 = null, Taxonomy? overrideTaxonomy = null, int? overrideExternalSendId = null,
        Snid? overrideFromSnid = null, Yelmid? overrideFromYelmid = null, Snid? sendPrimarySnid = null, Yelmid? sendPrimaryYelmid = null,
        DateTime? clientDeviceTs = null) =>
        Record(new TrackCall("messageClick", overrideChannel, null, overrideTaxonomy, clickType1),
            () => base.LogMessageClick(sendKey, overrideChannel, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5,
                clickType1, clickType2, clickType3, overrideTaxonomy, overrideExternalSendId, overrideFromSnid, overrideFromYelmid,
                sendPrimarySnid, sendPrimaryYelmid, clientDeviceTs));

    /// <summary>
    /// Unlike the plain message click, this one stores the send key, in Counter, so tests can find
    /// the click by it.
    /// </summary>
    public override Task<Result> LogMessageClickSendKey(
        string? sendKey, string? clickType1 = null, string? clickType2 = null, string? clickType3 = null, Snid? sendPrimarySnid = null,
        Yelmid? sendPrimaryYelmid = null, DateTime? clientDeviceTs = null) =>
        Record(new TrackCall("messageClickSendKey", sendKey, null, null, clickType1),
            () => base.LogMessageClickSendKey(sendKey, clickType1, clickType2, clickType3, sendPrimarySnid, sendPrimaryYelmid, clientDeviceTs));

    public override Task<Result<TrackEventError>> LogEvent(TrackEventBase? trackEvent)
    {
        // SerializeData yields the members without their enclosing braces, so they are added
        // before parsing. A null event, or text that does not parse to a dictionary, leaves Data
        // null.
        var data = trackEvent is null ? null : Json.Deserialize("{" + trackEvent.SerializeData() + "}") as Dictionary<string, object?>;
        Calls.Add(new TrackCall("event", trackEvent?.EventName, Data: data));
        // Record cannot be used because the result carries a TrackEventError. The event is already
        // in Calls at this point, so a refused one is still visible to Events.
        return Failing.Contains("event")
            ? Task.FromResult(Result<TrackEventError>.Error(TrackEventError.UnknownTrackEventError, "refused by the test"))
            : base.LogEvent(trackEvent);
    }

    /// <summary>
    /// There is no result to turn into a failure, so naming "sendImmediately" in Failing has no
    /// effect.
    /// </summary>
    public override void SendImmediately()
    {
        Calls.Add(new TrackCall("sendImmediately"));
        base.SendImmediately();
    }

    /// <summary>
    /// The action is stored as Counter, giving a Name such as "initializeAppLoadId:start" for the
    /// action "start". Failing is not consulted, and the returned id comes from the base service.
    /// </summary>
    public override long? InitializeAppLoadId(string? action, bool analyticsTriggered = false)
    {
        Calls.Add(new TrackCall("initializeAppLoadId", action));
        return base.InitializeAppLoadId(action, analyticsTriggered);
    }

    /// <summary>
    /// Has its own api name, so a test can tell a refreshed load id from a first one.
    /// </summary>
    public override long? RefreshAppLoadId(string? action, bool analyticsTriggered = false)
    {
        Calls.Add(new TrackCall("refreshAppLoadId", action));
        return base.RefreshAppLoadId(action, analyticsTriggered);
    }

    /// <summary>
    /// Takes the base call as a delegate so that it can be skipped. With "count" in Failing,
    /// LogCount returns a finished error task, the call is in Calls, and the base LogCount does not
    /// run.
    /// </summary>
    private Task<Result> Record(TrackCall call, Func<Task<Result>> real)
    {
        // Stored before the refusal check and before the base call, so an attempt is listed
        // however it ends.
        Calls.Add(call);
        return Failing.Contains(call.Api) ? Task.FromResult(Result.Error("refused", "refused by the test")) : real();
    }
}
