/*
 * Checks that JsonTrackCallFactory turns typed arguments into finished track calls. OneOfEachType
 * pairs type names with delegates that call one Create method each, and the theory runs every pair
 * against the factory and looks at validity, type and tag. The facts cover what the theory leaves
 * out: the null result of a refused call, agreement between the shorter and fuller overloads, and
 * the exact text of a few records. Nearly all calls get the same fixed time, so their texts do not
 * depend on the clock.
 */
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Calls;

public sealed class JsonTrackCallFactoryTests
{
    /// <summary>
    /// Written into records as Unix seconds, 1714979289. The kind must stay Utc, or the expected
    /// number could shift with the machine's time zone.
    /// </summary>
    private static readonly DateTime At = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
    private readonly JsonTrackCallFactory factory = new();

    /// <summary>
    /// The key must be the exact type text the call will carry, including irregular casing such as
    /// "preinstallSendkey" beside "preInstall". The delegates take the base factory, so the rows go
    /// through its signatures. The install row passes no time, which does no harm because the
    /// theory never compares the record text.
    /// </summary>
    public static TheoryData<string, Func<TrackCallFactoryBase, TrackCallBase?>> OneOfEachType() => new()
    {
        { "appFriend", f => f.CreateAppFriendTrack(AppFriendAction.Add, null, [new Yelmid(1)], clientDeviceTs: At) },
        { "associate", f => f.CreateAssociateTrack("a", "v", clientDeviceTs: At) },
        { "auth", f => f.CreateAuthTrack(clientDeviceTs: At) },
        { "count", f => f.CreateCountTrack("games", overrideFromTime: At) },
        { "countDetail", f => f.CreateCountDetailTrack(clientDeviceTs: At) },
        { "demographic", f => f.CreateDemographicTrack(1, null, null, null, Gender.Male, null, null, null, clientDeviceTs: At) },
        { "economy", f => f.CreateEconomyTrack(1, "gold", clientDeviceTs: At) },
        { "encryptAssociate", f => f.CreateEncryptAssociateTrack(["value"], "k", "v", clientDeviceTs: At) },
        { "goodsPurchase", f => f.CreateGoodsPurchaseTrack("g", GoodsType.Consumable, GoodsSubtype.Null, clientDeviceTs: At) },
        { "goodsUse", f => f.CreateGoodsUseTrack("g", GoodsType.Consumable, GoodsSubtype.Null, clientDeviceTs: At) },
        { "install", f => f.CreateInstallTrack("c") },
        { "installSendKey", f => f.CreateInstallSendKeyTrack("sk", clientDeviceTs: At) },
        { "language", f => f.CreateLanguageTrack("en", clientDeviceTs: At) },
        { "level", f => f.CreateLevelTrack(1, At) },
        { "message", f => f.CreateMessageTrack(null, "c", overrideFromTime: At) },
        { "messageClick", f => f.CreateMessageClickTrack(clientDeviceTs: At) },
        { "messageClickSendKey", f => f.CreateMessageClickSendKeyTrack("sk", clientDeviceTs: At) },
        { "messageSendKey", f => f.CreateMessageSendKeyTrack("sk", "s", clientDeviceTs: At) },
        { "milestone", f => f.CreateMilestoneTrack("m", "v", At) },
        { "numFriends", f => f.CreateNumFriendsTrack(NumFriendsMetric.NumNeighbor, 1, clientDeviceTs: At) },
        { "payment", f => f.CreatePaymentTrack(1, "USD", Provider.Android, clientDeviceTs: At) },
        { "perf", f => f.CreatePerfTrack(PerfMetric.Fps, clientDeviceTs: At) },
        { "preInstall", f => f.CreatePreInstallTrack(clientDeviceTs: At) },
        { "preinstallSendkey", f => f.CreatePreinstallSendkeyTrack("sk", clientDeviceTs: At) },
        { "session", f => f.CreateSessionTrack(At, At, clientDeviceTs: At) },
        { "social", f => f.CreateSocialTrack("gift", [new Yelmid(1)], clientDeviceTs: At) },
        { "socialNetworkTransition", f => f.CreateSocialNetworkTransitionTrack(Quorvel.Core.Util.Snid.Quorvel, new Yelmid(1), At) },
        { "uninstall", f => f.CreateUninstallTrack(At) },
        { "userAgent", f => f.CreateUserAgentTrack("ua", clientDeviceTs: At) },
        { "visit", f => f.CreateVisitTrack(clientDeviceTs: At) },
        { "visitSendKey", f => f.CreateVisitSendKeyTrack("sk", clientDeviceTs: At) },
    };

    [Theory]
    [MemberData(nameof(OneOfEachType))]
    public void Each_call_carries_its_type_and_a_valid_record(string type, Func<TrackCallFactoryBase, TrackCallBase?> create)
    {
        var call = create(factory);

        Assert.NotNull(call);
        Assert.True(call.IsValid);
        Assert.Equal(type, call.TrackType);
        Assert.Equal(TrackCallTag.None, call.Tag);
        // An unknown type looks up the "unknown" entry instead of failing, so comparing the
        // entry's own type text proves that the call's type is really in the catalogue.
        Assert.Equal(TrackApi.TrackApiByType(type).TrackType, call.TrackType);
    }

    [Fact]
    public void A_failed_check_gives_no_call() => Assert.Null(factory.CreateCountTrack(""));

    [Fact]
    public void The_forms_without_player_ids_write_what_the_full_forms_write_without_them()
    {
        // The second call spells out the trailing arguments by position and ends with a null
        // player id. Equal texts show that a null id adds no member at all, not even a null one.
        Assert.Equal(
            factory.CreateVisitTrack(true, null, "push", clientDeviceTs: At)!.SerializeData(),
            factory.CreateVisitTrack(true, null, "push", null, null, null, null, At, null)!.SerializeData());

        var withPlayer = factory.CreateVisitTrack(true, null, "push", null, null, null, null, At, new Pid(77))!;
        // Player id 77 is written as quoted text. It closes the record here only because no
        // taxonomy is passed; taxonomy members would follow it.
        Assert.EndsWith(",\"fromPlayerId\":\"77\"", withPlayer.SerializeData());

        var install = factory.CreateInstallTrack("c", "sk", null, 9, At, new Pid(77))!;
        // Members follow the record's own order, not the argument order: "sk" is the second
        // argument but is written after the send id 9.
        Assert.Equal("\"channel\":\"c\",\"clientDeviceTs\":1714979289,\"externalSendId\":9,\"sendKey\":\"sk\",\"fromPlayerId\":\"77\"", install.SerializeData());
    }

    [Fact]
    public void Whole_economy_amounts_go_on_as_numbers_and_absent_ones_stay_absent()
    {
        // The amounts 5 and 2 must appear without a decimal part. Since amount2 is not given, the
        // record goes from the device time straight to amount3.
        var call = factory.CreateEconomyTrack(5, "gold", amount3: 2, clientDeviceTs: At)!;

        Assert.Equal("\"amount1\":5,\"currency1\":\"gold\",\"clientDeviceTs\":1714979289,\"amount3\":2", call.SerializeData());
    }
}
