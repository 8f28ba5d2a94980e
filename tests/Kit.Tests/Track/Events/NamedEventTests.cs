/*
 * Compares named events with hand-written expectations, in which key names, key order, enum texts
 * and left-out members all count. The cases stand in OneOfEachKind and EdgeCases, and one theory
 * makes each event, converts it, checks its time against a window and compares the whole text. The
 * facts after it check what such a text cannot show, such as version, batch fields, enum sizes and
 * properties that must not exist. The expectations are literals, not derived from the event table,
 * so a mistaken row can be caught here even when the generated code agrees with it.
 */
using System.Globalization;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Events;

/// <summary>Golden wire texts of named events; "{ts}" stands for the construction second of the system clock.</summary>
public sealed class NamedEventTests
{
    /// <summary>
    /// Each row holds a name for failure messages, a factory and the expected text. It is a factory
    /// because some events stamp their time in the constructor, which has to run inside the test's
    /// time window. The economy row shows numbers changing form: Amount 30 stays a number in
    /// amount1, but the total balance 500 and Genus 4 go out as the texts "500" and "4". The
    /// install row sets its own time and so has no marker. The demographic row joins "A" and "B"
    /// with the default location into "A_B_internal".
    /// </summary>
    public static TheoryData<string, Func<YelmTrackEvent>, string> OneOfEachKind() => new()
    {
        {
            "count", () => new YelmTrackGameLocale { Kingdom = "en-US", Phylum = YelmTrackGameLocale.EPhylum.GameboardLang },
            "'clientDeviceTs':{ts},'counter':'locale','kingdom':'en-US','phylum':'gameboard_lang'"
        },
        {
            "countdetail", () => new YelmTrackPerformanceThermal { ThermalState = YelmTrackPerformanceThermal.EThermalState.IOSFair, TemperatureCelsius = "41", ThermalStateNumber = 2 },
            "'clientDeviceTs':{ts},'number1':2,'string1':'performance_thermal','string2':'41','string3':'iOSFair'"
        },
        {
            "economy", () => new YelmTrackGameEconomy
            {
                Action = "spend", Amount = 30, Currency = "gold", AggregatePaidEndingBalance = 200, AggregateTotalEndingBalance = 500,
                CurrencyFlow = YelmTrackGameEconomy.ECurrencyFlow.Mixed, Genus = 4,
            },
            "'amount1':30,'amount4':200,'clientDeviceTs':{ts},'currency1':'gold','currency4':'500','currencyFlow':'mixed','genus':'4','kingdom':'spend'"
        },
        {
            "install", () => new YelmTrackPlayerAuth { Channel = "", ClientId = 3, PlayerId = 77, ClientDeviceTs = 1714979289 },
            "'channel':'','clientDeviceTs':1714979289,'clientId':3,'playerId':77"
        },
        {
            "message", () => new YelmTrackFriendList { Recipient = [], Sender = 77, Group = YelmTrackFriendList.EGroup.Bond, Channel = (YelmTrackFriendList.EChannel)9 },
            "'channel':'graph','clientDeviceTs':{ts},'fromPlayerId':77,'overrideKingdom':'bond','targetPlayerIds':[]"
        },
        {
            "payment", () => new YelmTrackPaymentIap
            {
                AmountPurchased = 4.99, PaymentAmountLocal = 5.49, LocalCurrency = "EUR", PaymentProvider = YelmTrackPaymentIap.EPaymentProvider.GOOGLEPLAY,
                ProviderTransactionId = "gpa.1", TransactionType = "", IapName = "coins_100",
            },
            "'amount1':4.99,'clientDeviceTs':{ts},'kingdom':'coins_100','local_amount':5.49,'local_currency_code':'EUR'," +
            "'provider':'GOOGLE_PLAY','transactionType':'','transId':'gpa.1'"
        },
        {
            "social", () => new YelmTrackGifts { Gift = "rose", RelationshipType = YelmTrackGifts.ERelationshipType.Guild },
            "'action':'gift','clientDeviceTs':{ts},'kingdom':'guild','phylum':'rose'"
        },
        {
            "visit", () => new YelmTrackPlayerActive { IsActive = false },
            "'clientDeviceTs':{ts},'isActive':false"
        },
        {
            "associate", () => new YelmTrackAppsflyerDeviceTracking { DeviceIdType = (YelmTrackAppsflyerDeviceTracking.EDeviceIdType)9, Afid = "af-1", DeviceId = "d-1" },
            "'attribute':'appsflyer_device_tracking','clientDeviceTs':{ts},'family':'idfv','value1':'d-1','value4':'af-1'"
        },
        {
            "demographic", () => new YelmTrackPlayerDemographics { SourceAppId = "A", SurfaceLocation = "B", Gender = (YelmTrackPlayerDemographics.EGender)5, City = "" },
            "'channel':'A_B_internal','city':'','clientDeviceTs':{ts},'gender':'other'"
        },
    };

    /// <summary>
    /// An unset enum and an undefined one are separate cases: the age-gate submit event leaves
    /// value out when never set, the profile event sends 1 for the undefined number 4, and the
    /// device locale sends its phylum even when never set. The demographics channel needs both app
    /// id and surface, whatever the order of the setters, and DateTime.MinValue counts as no birth
    /// date. The cold app load's constructor flag moves the action between kingdom and phylum. The
    /// two guild currency events spell their text differently, "rollup" and "roll_up", and both
    /// spellings must stay.
    /// </summary>
    public static TheoryData<string, Func<YelmTrackEvent>, string> EdgeCases() => new()
    {
        // Typed events in general.
        { "empty attribute, empty counter", () => new YelmTrackCount("count.x", "1.0.0") { Attribute = "", Counter = "" }, "'attribute':'','clientDeviceTs':{ts}" },
        { "visit with isActive unset", () => new YelmTrackVisit("visit.x", "1.0.0") { Channel = "c" }, "'channel':'c','clientDeviceTs':{ts}" },

        // Account and app-load events.
        { "game locale out of range", () => new YelmTrackGameLocale { Phylum = (YelmTrackGameLocale.EPhylum)7 }, "'clientDeviceTs':{ts},'counter':'locale','phylum':'game_ui_lang'" },
        { "demographics without surface", () => new YelmTrackPlayerDemographics { SourceAppId = "A" }, "'clientDeviceTs':{ts}" },
        {
            "demographics channel in any setter order", () => new YelmTrackPlayerDemographics
            {
                SourceLocation = YelmTrackPlayerDemographics.ESourceLocation.External, SurfaceLocation = "B", SourceAppId = "A",
            },
            "'channel':'A_B_external','clientDeviceTs':{ts}"
        },
        { "demographics birth date", () => new YelmTrackPlayerDemographics { BirthDate = new DateTime(1990, 4, 5) }, "'birthDate':'1990-04-05','clientDeviceTs':{ts}" },
        { "demographics minimum birth date", () => new YelmTrackPlayerDemographics { BirthDate = DateTime.MinValue, Age = 3 }, "'age':3,'clientDeviceTs':{ts}" },
        {
            "cold app load, not analytics", () => new YelmTrackColdAppLoadId(false) { Action = "start", ColdAppLoadId = 5 },
            "'clientDeviceTs':{ts},'counter':'cold_app_load_id','phylum':'start','value':5"
        },
        { "cold app load, analytics", () => new YelmTrackColdAppLoadId(true) { Action = "start" }, "'clientDeviceTs':{ts},'counter':'cold_app_load_id','kingdom':'start'" },
        { "warm app load, default", () => new YelmTrackWarmAppLoadId { Action = "resume", AppLoadId = 8 }, "'appLoadId':8,'clientDeviceTs':{ts},'counter':'warm_app_load_id','phylum':'resume'" },

        // Client, device and performance events.
        { "device locale never set", () => new YelmTrackDeviceLocale(), "'clientDeviceTs':{ts},'counter':'locale','phylum':'device_platform_lang'" },
        {
            "ram and gpu architectures out of range", () => new YelmTrackDeviceRamProfile { Architecture = (YelmTrackDeviceRamProfile.EArchitecture)99 },
            "'clientDeviceTs':{ts},'counter':'device_ram_profile','kingdom':'ram_3d'"
        },
        {
            "gpu architecture out of range", () => new YelmTrackDeviceGpuProfile { Architecture = (YelmTrackDeviceGpuProfile.EArchitecture)99 },
            "'clientDeviceTs':{ts},'counter':'device_gpu_profile','kingdom':'unknown'"
        },
        { "single value with empty text", () => new YelmTrackClientMake { ClientMake = "" }, "'clientDeviceTs':{ts},'counter':'client_make','kingdom':''" },
        {
            "thermal out of range", () => new YelmTrackPerformanceThermal { ThermalState = (YelmTrackPerformanceThermal.EThermalState)21 },
            "'clientDeviceTs':{ts},'string1':'performance_thermal','string3':'Other'"
        },
        {
            "cpu load with only the median", () => new YelmTrackPerformanceCpuUtilization { PercentLoad50p = 40, TotalNumberOfCores = "" },
            "'clientDeviceTs':{ts},'number4':40,'string1':'performance_cpu_utilization'"
        },
        {
            "frame rate with empty value", () => new YelmTrackGamePerformance { FpsValue = "", GamePhase = YelmTrackGamePerformance.EGamePhase.InPvPLoop },
            "'class':'InPvPLoop','clientDeviceTs':{ts},'counter':'count.game_performance','phylum':''"
        },

        // Guild events.
        {
            "kick-out member count as text", () => new YelmTrackGuildsKickOut { MemberCount = 12 },
            "'clientDeviceTs':{ts},'genus':'12','kingdom':'kick_out'"
        },
        {
            "guild environment out of range, source and rank", () => new YelmTrackGuildsJoin
            {
                Environment = (YelmTrackGuildEnvironment)7, GuildSource = YelmTrackGuildSource.Nakama, GuildId = 4,
                RoleRank = new YelmTrackGuildsRoleRank(YelmTrackGuildsRoleRank.GuildRole.Member, 2),
            },
            "'attribute':'dev','clientDeviceTs':{ts},'counter':'nakama','kingdom':'join','phylum':'MEMBER:2','value':4"
        },
        {
            "guild currency roll-up", () => new YelmTrackGuildsUpdateGuildCurrency { RollUpStatus = YelmTrackGuildsUpdateGuildCurrency.ERollUpStatus.Rollup },
            "'class':'rollup','clientDeviceTs':{ts},'kingdom':'update_guild_currency'"
        },
        {
            "player currency roll-up", () => new YelmTrackGuildsUpdatePlayerCurrency { RollUpStatus = YelmTrackGuildsUpdatePlayerCurrency.ERollUpStatus.RollUp },
            "'class':'roll_up','clientDeviceTs':{ts},'kingdom':'update_player_currency'"
        },

        // Consent and attribution events.
        {
            "age-gate submit passed", () => new YelmTrackComplianceAgeGateSubmit { ComplianceSuccess = YelmTrackComplianceAgeGateSubmit.EComplianceSuccess.ComplianceSuccess_1 },
            "'clientDeviceTs':{ts},'counter':'compliance_age_gate_submit','kingdom':'submit','value':1"
        },
        {
            "age-gate submit failed", () => new YelmTrackComplianceAgeGateSubmit { ComplianceSuccess = YelmTrackComplianceAgeGateSubmit.EComplianceSuccess.ComplianceSuccess_0 },
            "'clientDeviceTs':{ts},'counter':'compliance_age_gate_submit','kingdom':'submit','value':0"
        },
        {
            "age-gate profile out of range", () => new YelmTrackComplianceAgeGateProfile { ComplianceSuccess = (YelmTrackComplianceAgeGateProfile.EComplianceSuccess)4 },
            "'clientDeviceTs':{ts},'counter':'compliance_age_gate_profile','value':1"
        },
        { "age-gate submit never set", () => new YelmTrackComplianceAgeGateSubmit(), "'clientDeviceTs':{ts},'counter':'compliance_age_gate_submit','kingdom':'submit'" },
        { "age-gate view", () => new YelmTrackComplianceAgeGateView(), "'clientDeviceTs':{ts},'counter':'compliance_age_gate_view','kingdom':'view'" },
        { "terms of service", () => new YelmTrackTermsOfService { Action = YelmTrackTermsOfService.EAction.Accept }, "'clientDeviceTs':{ts},'counter':'TOS','kingdom':'accept'" },
        {
            "adjust device tracking", () => new YelmTrackAdjustDeviceTracking { Adid = "ad-1", SnId = "18" },
            "'attribute':'adjust_device_tracking','clientDeviceTs':{ts},'overrideSnid':'18','value4':'ad-1'"
        },

        // Economy, payment and messaging events.
        { "economy family never set", () => new YelmTrackGameEconomy { Action = "earn" }, "'clientDeviceTs':{ts},'kingdom':'earn'" },
        {
            "cross-play economy subdivision", () => new YelmTrackGameEconomyXplay { Subdivision = YelmTrackGameEconomyXplay.ESubdivision.WindowsStore, SubdivisionTotalStartingBalance = 7 },
            "'clientDeviceTs':{ts},'currency3':'7','subdivision':'windows_store'"
        },
        {
            "lower-case provider", () => new YelmTrackPaymentIap { PaymentProvider = YelmTrackPaymentIap.EPaymentProvider.GooglePlay },
            "'clientDeviceTs':{ts},'provider':'google_play'"
        },
        {
            "scheduled notification", () => new YelmTrackMessagingNotificationScheduled { Action = YelmTrackMessagingNotificationScheduled.EAction.Scheduled, InstanceId = "" },
            "'clientDeviceTs':{ts},'overrideGenus':'','status':'scheduled'"
        },
        {
            "local notification", () => new YelmTrackMessagingNotificationLocal { Action = YelmTrackMessagingNotificationLocal.EAction.Scheduled, SourceChannel = YelmTrackMessagingNotificationLocal.ESourceChannel.A2u },
            "'channel':'a2u','clientDeviceTs':{ts},'status':'scheduled'"
        },
    };

    /// <summary>
    /// Both sets run through the same steps. A row whose event builds nothing fails, since the null
    /// result is used at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneOfEachKind))]
    [MemberData(nameof(EdgeCases))]
    public void The_event_sends_its_golden_text(string name, Func<YelmTrackEvent> make, string expected)
    {
        // Some events stamp their time when made, others when turned into the sent event: the window holds both.
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var ev = make();
        var data = ev.ToTrackEvent()!.SerializeData();
        var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        // The tables write single quotes to spare the escaping, so an expected text cannot contain
        // a real apostrophe.
        var pattern = expected.Replace('\'', '"');
        // The marker's position in the pattern serves as the number's position in the data,
        // because the text before it is literal and must be the same in both. For the warm app
        // load, "appLoadId":8, takes 14 characters and "clientDeviceTs": another 17, so the number
        // starts at 31.
        var at = pattern.IndexOf("{ts}", StringComparison.Ordinal);
        // A row that sets its own device time has no marker and goes straight to the exact
        // comparison.
        if (at >= 0)
        {
            // The number ends at the next comma or brace. When the time is the last member, as for
            // demographics without a surface, IndexOfAny gives -1 and the number runs to the end
            // of the data.
            var end = data.IndexOfAny([',', '}'], at) is var e and >= 0 ? e : data.Length;
            var ts = long.Parse(data[at..end], CultureInfo.InvariantCulture);
            Assert.InRange(ts, before, after);
            // With the time checked, its digits replace the marker, so the comparison below covers
            // the text from first to last character.
            pattern = pattern.Replace("{ts}", data[at..end], StringComparison.Ordinal);
        }

        // Assert.True is used with a message of its own so that a failure gives the row's name
        // along with both full texts.
        Assert.True(pattern == data, name + ": expected " + pattern + " but sent " + data);
    }

    [Fact]
    public void The_worked_example_builds_the_game_locale_event()
    {
        var locale = new YelmTrackGameLocale { Kingdom = "de-DE", Phylum = YelmTrackGameLocale.EPhylum.GameUiLang };

        // The cast throws if the event is built as another type, and the checks below then read
        // the batch fields and Data from it.
        var ev = (TrackEvent)locale.ToTrackEvent()!;

        Assert.Equal(("count.game_locale", "1.0.0", false), (ev.EventName, ev.EventVersion, ev.HighPriority));
        // The device time lies between this ending and the beginning checked next; its value is
        // left open here, as the theory above tests it.
        Assert.EndsWith(",\"counter\":\"locale\",\"kingdom\":\"de-DE\",\"phylum\":\"game_ui_lang\"", ev.Data!.ToString());
        Assert.StartsWith("\"clientDeviceTs\":", ev.Data.ToString());
        // Converting does not assign a batch: the index stays at -1 and the id stays empty.
        Assert.Equal((-1, ""), (ev.BatchIndex, ev.BatchUuid));
    }

    [Fact]
    public void The_player_active_event_is_its_table_row()
    {
        // A fixed device time makes the whole text predictable, so no time window is needed.
        var active = new YelmTrackPlayerActive { IsActive = true, SNUid = "12345", AppLoadId = 9, ClientDeviceTs = 1714979289 };

        var ev = active.ToTrackEvent()!;

        Assert.Equal(("visit.player_active", "1.0.0"), (ev.EventName, ev.EventVersion));
        // SNUid comes last because the key order is not ordinal; by character code its capital S
        // would put it first.
        Assert.Equal("\"appLoadId\":9,\"clientDeviceTs\":1714979289,\"isActive\":true,\"SNUid\":\"12345\"", ev.SerializeData());
    }

    [Fact]
    public void System_bans_have_no_guild_id()
    {
        // Reflection is needed because code that named a missing property would not compile.
        Assert.Null(typeof(YelmTrackGuildsSystemBan).GetProperty("GuildId"));
        Assert.Null(typeof(YelmTrackGuildsSystemUnban).GetProperty("GuildId"));
        // Other guild events, such as the join event above, send GuildId under the key value. The
        // closing quote in the search keeps a key such as value4 from matching.
        Assert.DoesNotContain("\"value\"", new YelmTrackGuildsSystemBan { TargetPlayer = 3, PlayerId = 1 }.ToTrackEvent()!.SerializeData());
    }

    [Fact]
    public void The_payment_enums_have_their_counts()
    {
        // GetValues returns an entry for each declared name, even where two share a number, so
        // this counts names. GOOGLEPLAY and GooglePlay are thus two providers, each with a text of
        // its own.
        Assert.Equal(40, Enum.GetValues<YelmTrackPaymentIap.EPaymentProvider>().Length);
        Assert.Equal(13, Enum.GetValues<YelmTrackPaymentIap.ECurrencyPurchased>().Length);
        Assert.Equal("AMAZON", YelmTrackPaymentIap.EPaymentProviderDefaultValue);
        // The member's name lacks the underscores of the text sent, so the text has to come from
        // the conversion and not from the enum's ToString.
        Assert.Equal("APPLE_PAY_STRIPE", YelmTrackPaymentIap.ConvertEPaymentProvider(YelmTrackPaymentIap.EPaymentProvider.APPLEPAYSTRIPE));
    }
}
