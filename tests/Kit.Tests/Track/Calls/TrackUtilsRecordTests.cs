/*
 * Fixes the exact JSON text that each TrackUtils writer produces. Every row of Records gives a
 * label, a write delegate and the expected member list, and the single theory runs the delegate on
 * an empty fragment and compares the whole text. Because the comparison is literal, a change in
 * member order, name, quoting or null handling fails the row. The static values below are chosen
 * to be distinct, so that two arguments swapped inside a writer show up as well.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Calls;

/// <summary>One golden record per call type, every member set where the type allows, so order and encodings show.</summary>
public sealed class TrackUtilsRecordTests
{
    /// <summary>
    /// Becomes 1714979289: 19849 whole days of 86400 seconds, plus 25689 seconds for 07:08:09. It
    /// is the device time in the rows, also where the parameter is called overrideFromTime, as in
    /// count and message, since those write it under clientDeviceTs too. The buildSendKey and
    /// rebuildSendKey rows take no time and have no clientDeviceTs.
    /// </summary>
    private static readonly DateTime At = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
    /// <summary>
    /// Becomes 1704164645. It fills the second time in the auth, visit and session rows (authTime,
    /// fromTs and startTs), so a writer that used the device time there by mistake would be caught.
    /// </summary>
    private static readonly DateTime Earlier = new(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    /// <summary>
    /// Becomes 1704063600, one hour before the start of 2024. The session row alone uses it, as the
    /// third time argument. It comes out as activeTime, a point in time and not a duration, and is
    /// written after attribute1 although it is passed before the taxonomy.
    /// </summary>
    private static readonly DateTime Earliest = new(2023, 12, 31, 23, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The same id is written in two ways, depending on the member. It is quoted in lists and in
    /// fromYelmid, connectedYelmid and the transition's value3, but a bare number in yelmid,
    /// toYelmid, overrideFromYelmid and sendPrimaryYelmid. Making these uniform would change the
    /// records.
    /// </summary>
    private static readonly Yelmid Y42 = new(42);
    /// <summary>
    /// Second in the appFriend list, which shows that list order is kept. In messageClick it is the
    /// primary sender's id, 43, against 42 for overrideFromYelmid.
    /// </summary>
    private static readonly Yelmid Y43 = new(43);
    /// <summary>
    /// Player ids come out as quoted text in the rows below, both as single members and inside
    /// lists, unlike the Yelmid values, whose form varies.
    /// </summary>
    private static readonly Pid P77 = new(77);
    /// <summary>
    /// Pairs with 77 wherever two player ids meet: in messageClick, 77 must land in targetPlayerId
    /// and 78 in sendPlayerId, while in message 77 is the sender and 78 the target.
    /// </summary>
    private static readonly Pid P78 = new(78);
    /// <summary>
    /// Needed only by buildSendKey and rebuildSendKey, which take three player ids in a row. The
    /// values 77, 78 and 79 must end up as the from, target and send ids in that order.
    /// </summary>
    private static readonly Pid P79 = new(79);
    /// <summary>
    /// Sets the first level only, so a record gains just kingdom, and unset levels leave no member.
    /// Empty levels are dropped too, as the count row with five empty strings shows. Where the
    /// levels go depends on the writer: visit puts them last, install right after the device time,
    /// and message and rebuildSendKey write them with an override prefix.
    /// </summary>
    private static readonly Taxonomy K = new("k");

    /// <summary>
    /// Null handling differs by member. Some are written even when null, such as value in count,
    /// channel in install and lastName in demographic; others are left out, such as value3 in
    /// language. Encodings differ as well. Snid.Quorvel is 18 in most members but quoted in
    /// overrideSnid; ageMax and ssoStatus are quoted, while emailStatus is a bare true.
    /// GoodsSubtype.Null gives the text 'null', not a JSON null. A social-network user id of "0"
    /// counts as unset and is omitted, whereas message writes empty recipient lists as [].
    /// </summary>
    public static TheoryData<string, Func<IJsonWriter, bool>, string> Records() => new()
    {
        {
            "count", j => TrackUtils.WriteCount(j, "games", 123456, new Taxonomy("game_end", "success", "12:300:40", "random"), "1.2.3", true, 0.5, At, "app9"),
            "'counter':'games','clientDeviceTs':1714979289,'value':123456,'attribute':'1.2.3','sampleByUser':true,'sampleRate':0.5,'overrideAppId':'app9','kingdom':'game_end','phylum':'success','class':'12:300:40','family':'random'"
        },
        {
            "count without value, empty taxonomy", j => TrackUtils.WriteCount(j, "games", taxonomy: new Taxonomy("", "", "", "", ""), overrideFromTime: At),
            "'counter':'games','clientDeviceTs':1714979289,'value':null"
        },
        {
            "countDetail", j => TrackUtils.WriteCountDetail(j, ["a", null], [1, 2], false, 0.25, At),
            "'clientDeviceTs':1714979289,'sampleByUser':false,'sampleRate':0.25,'string1':'a','string2':null,'number1':1,'number2':2"
        },
        {
            "countDetail full", j => TrackUtils.WriteCountDetail(j, ["1", "2", "3", "4", "5", "6", "7", "8"], [1, 2, 3, 4, 5, 6, 7, 8], clientDeviceTs: At),
            "'clientDeviceTs':1714979289,'string1':'1','string2':'2','string3':'3','string4':'4','string5':'5','string6':'6','string7':'7','string8':'8'," +
            "'number1':1,'number2':2,'number3':3,'number4':4,'number5':5,'number6':6,'number7':7,'number8':8"
        },
        {
            "perf", j => TrackUtils.WritePerf(j, PerfMetric.MemUsage, 512, K, null, null, At),
            "'clientDeviceTs':1714979289,'metric':'mem_usage','value':512,'kingdom':'k'"
        },
        {
            "language", j => TrackUtils.WriteLanguage(j, "en", 1, 2, null, true, At),
            "'language':'en','clientDeviceTs':1714979289,'value1':1,'value2':2,'isChanged':true"
        },
        {
            "numFriends", j => TrackUtils.WriteNumFriends(j, NumFriendsMetric.NumSnFriends, 5, "exp", At),
            "'metric':'num_sn_friends','numFriends':5,'clientDeviceTs':1714979289,'experimentName':'exp'"
        },
        {
            "appFriend", j => TrackUtils.WriteAppFriend(j, AppFriendAction.Remove, new Taxonomy(phylum: "p"), [Y42, Y43], 7, At, [P77, P78]),
            "'action':'remove','clientDeviceTs':1714979289,'friendGameId':7,'friendPlayerIds':['77','78'],'friendYelmidList':['42','43'],'phylum':'p'"
        },
        {
            "demographic", j => TrackUtils.WriteDemographic(
                j, 30, "Ann", null, "ann1", Gender.Female, null, "en-US", "UTC", ageMax: 30, ageMin: 18,
                birthdate: new DateTime(1990, 4, 5), city: "Oslo", emailStatus: true, education: "BA", clientDeviceTs: At),
            "'age':30,'firstName':'Ann','lastName':null,'userName':'ann1','gender':'female','email':null,'locale':'en-US','timezone':'UTC'," +
            "'clientDeviceTs':1714979289,'ageMax':'30','ageMin':'18','city':'Oslo','emailStatus':true,'education':'BA','birthdate':'1990-04-05'"
        },
        {
            "auth", j => TrackUtils.WriteAuth(j, "anon", Earlier, "1.2.3.4", true, new Snuid("10"), Snid.Quorvel, Y42, "s1", At),
            "'clientDeviceTs':1714979289,'authFlow':'anon','authTime':1704164645,'ssoStatus':'true','ip':'1.2.3.4','connectedSnUid':'10','connectedSnid':18,'connectedYelmid':'42','sessionId':'s1'"
        },
        {
            "auth with an unset social-network user id", j => TrackUtils.WriteAuth(j, connectedSnUid: new Snuid("0"), clientDeviceTs: At),
            "'clientDeviceTs':1714979289"
        },
        {
            "associate", j => TrackUtils.WriteAssociate(j, "appsflyer", null, K, 2, 3, "v4", At, Snid.Quorvel, Y42),
            "'attribute':'appsflyer','value1':null,'clientDeviceTs':1714979289,'kingdom':'k','value2':2,'value3':3,'value4':'v4','overrideSnid':'18','yelmid':42"
        },
        {
            "encryptAssociate", j => TrackUtils.WriteEncryptAssociate(j, ["value", "genus"], "key1", "secret", null, 3, null, At, Snid.Quorvel, Y42),
            "'encryptFields':['value','genus'],'key':'key1','value':'secret','clientDeviceTs':1714979289,'value3':3,'overrideSnid':'18','yelmid':42"
        },
        {
            "visit", j => TrackUtils.WriteVisit(j, false, K, "push", Y42, Snid.Quorvel, Earlier, 9, At, P77),
            "'clientDeviceTs':1714979289,'channel':'push','isActive':false,'fromYelmid':'42','fromSnid':18,'fromTs':1704164645,'externalSendId':9,'fromPlayerId':'77','kingdom':'k'"
        },
        {
            "visitSendKey", j => TrackUtils.WriteVisitSendKey(j, "sk", true, "app9", At),
            "'clientDeviceTs':1714979289,'sendKey':'sk','isActive':true,'overrideAppId':'app9'"
        },
        {
            "session", j => TrackUtils.WriteSession(j, Earlier, At, Earliest, K, "a1", At),
            "'startTs':1704164645,'endTs':1714979289,'clientDeviceTs':1714979289,'attribute1':'a1','activeTime':1704063600,'kingdom':'k'"
        },
        {
            "install", j => TrackUtils.WriteInstall(j, null, "sk", K, 9, At, P77),
            "'channel':null,'clientDeviceTs':1714979289,'kingdom':'k','externalSendId':9,'sendKey':'sk','fromPlayerId':'77'"
        },
        {
            "installSendKey", j => TrackUtils.WriteInstallSendKey(j, "sk", 9, At),
            "'sendKey':'sk','clientDeviceTs':1714979289,'externalSendId':9"
        },
        {
            "preInstall", j => TrackUtils.WritePreInstall(j, K, At, P77),
            "'clientDeviceTs':1714979289,'fromPlayerId':'77','kingdom':'k'"
        },
        {
            "preinstallSendkey", j => TrackUtils.WritePreinstallSendkey(j, "sk", null, At),
            "'sendKey':'sk','clientDeviceTs':1714979289"
        },
        { "uninstall", j => TrackUtils.WriteUninstall(j, At), "'clientDeviceTs':1714979289" },
        {
            "social", j => TrackUtils.WriteSocial(j, "gift", [Y42], K, "obj", 5, "a1", true, 0.5, ClientId.PC, 11, Snid.Quorvel, At, [P77]),
            "'action':'gift','clientDeviceTs':1714979289,'amount':5,'actionObject':'obj','attribute1':'a1','sampleByUser':true,'sampleRate':0.5," +
            "'targetClientId':273,'targetGameId':11,'targetSnid':18,'targetPlayerIds':['77'],'targetYelmidList':['42'],'kingdom':'k'"
        },
        {
            "socialNetworkTransition", j => TrackUtils.WriteSocialNetworkTransition(j, Snid.Quorvel, Y42, At),
            "'clientDeviceTs':1714979289,'value2':18,'value3':'42'"
        },
        {
            "milestone", j => TrackUtils.WriteMilestone(j, "level10", null, At),
            "'milestone':'level10','value':null,'clientDeviceTs':1714979289"
        },
        { "level", j => TrackUtils.WriteLevel(j, 12, At), "'level':12,'clientDeviceTs':1714979289" },
        {
            "goodsPurchase", j => TrackUtils.WriteGoodsPurchase(
                j, "sword", GoodsType.Durable, GoodsSubtype.Null, K, amount1: 1.5, totalAmount: 3, currency1: "gold", currencyFlow: "paid",
                value1: 2, paidAmount: 1, freeBalance: 0.25, sampleRate: 0.5, itemCode: "i1", imageUrl: "http://x/i.png", clientDeviceTs: At),
            "'goodsName':'sword','goodsType':'durable','goodsSubType':'null','clientDeviceTs':1714979289,'amount1':1.5,'totalAmount':3,'currency1':'gold'," +
            "'currencyFlow':'paid','sampleRate':0.5,'value1':2,'paidAmount':1,'freeBalance':0.25,'kingdom':'k','itemCode':'i1','image_url':'http://x/i.png'"
        },
        {
            "goodsUse", j => TrackUtils.WriteGoodsUse(j, "potion", GoodsType.Consumable, GoodsSubtype.Perpetual, useType: "drink", clientDeviceTs: At),
            "'goodsName':'potion','goodsType':'consumable','goodsSubType':'perpetual','clientDeviceTs':1714979289,'useType':'drink'"
        },
        {
            "economy", j => TrackUtils.WriteEconomy(j, 2.5, "gold", K, "gems", null, null, "free", 1, null, 4, 10, At),
            "'amount1':2.5,'currency1':'gold','clientDeviceTs':1714979289,'totalAmount':10,'currency2':'gems','currencyFlow':'free','amount2':1,'amount4':4,'kingdom':'k'"
        },
        {
            "payment", j => TrackUtils.WritePayment(j, 199, "USD", Provider.Android, "t1", "ok", "k", "p", 2, At),
            "'amount1':199,'currency1':'USD','provider':'android','clientDeviceTs':1714979289,'transId':'t1','status':'ok','kingdom':'k','phylum':'p','amount2':2"
        },
        {
            "userAgent", j => TrackUtils.WriteUserAgent(j, "UA/1", "Firefox", "120", "Linux", "en-US", At),
            "'userAgent':'UA/1','clientDeviceTs':1714979289,'browser':'Firefox','version':'120','os':'Linux','locale':'en-US'"
        },
        {
            "message", j => TrackUtils.WriteMessage(
                j, [Y42], null, "sk", "o1", null, null, null, "o5", At, 9, new Taxonomy("k", genus: "g"), ClientId.PC, 11, Snid.Quorvel, "sent", P77, [P78]),
            "'channel':null,'clientDeviceTs':1714979289,'sendKey':'sk','overrideKey1':'o1','overrideKey5':'o5','overrideExternalSendId':9,'overrideToClientId':273," +
            "'overrideToGameId':11,'overrideToSnid':18,'status':'sent','fromPlayerId':'77','targetPlayerIds':['78'],'toYelmidList':['42'],'overrideKingdom':'k','overrideGenus':'g'"
        },
        {
            "message to no one", j => TrackUtils.WriteMessage(j, [], "push", overrideFromTime: At, targetPlayerIds: []),
            "'channel':'push','clientDeviceTs':1714979289,'targetPlayerIds':[],'toYelmidList':[]"
        },
        {
            "messageSendKey", j => TrackUtils.WriteMessageSendKey(j, "sk", null, [Y42], At, [P77]),
            "'sendKey':'sk','status':null,'clientDeviceTs':1714979289,'toYelmidList':['42'],'targetPlayerIds':['77']"
        },
        {
            "messageClickSendKey", j => TrackUtils.WriteMessageClickSendKey(j, "sk", "c1", null, "c3", Snid.Quorvel, Y42, At),
            "'sendKey':'sk','clientDeviceTs':1714979289,'clickType1':'c1','clickType3':'c3','sendPrimarySn':18,'sendPrimaryYelmid':42"
        },
        {
            "messageClick", j => TrackUtils.WriteMessageClick(
                j, "sk", "push", "o1", null, null, null, null, "c1", null, null, new Taxonomy(phylum: "p"), 9, Snid.Quorvel, Y42, Snid.Facebook, Y43, At, P77, P78),
            "'clientDeviceTs':1714979289,'sendKey':'sk','overrideChannel':'push','overrideKey1':'o1','clickType1':'c1','overrideExternalSendId':9,'overrideFromSnid':18," +
            "'overrideFromYelmid':42,'sendPrimarySn':1,'sendPrimaryYelmid':43,'targetPlayerId':'77','sendPlayerId':'78','overridePhylum':'p'"
        },
        {
            "buildSendKey", j => TrackUtils.WriteBuildSendKey(j, "push", K, 9, ClientId.PC, ClientId.Web, 11, Snid.Quorvel, Y42, P77, P78, P79),
            "'channel':'push','kingdom':'k','externalSendId':9,'fromClientId':273,'toClientId':1,'toGameId':11,'toSnid':18,'toYelmid':42," +
            "'fromPlayerId':'77','targetPlayerId':'78','sendPlayerId':'79'"
        },
        {
            "rebuildSendKey", j => TrackUtils.WriteRebuildSendKey(
                j, "old", "push", K, 9, "o1", null, null, null, null, true, ClientId.PC, ClientId.Web, 11, Snid.Quorvel, Y42, P77, P78, P79),
            "'sendKeyOld':'old','overrideKingdom':'k','overrideChannel':'push','overrideExternalSendId':9,'setNewSendTime':true,'overrideKey1':'o1'," +
            "'overrideFromClientId':273,'overrideToClientId':1,'overrideToGameId':11,'overrideToSnid':18,'overrideToYelmid':42," +
            "'overrideFromPlayerId':'77','overrideTargetPlayerId':'78','overrideSendPlayerId':'79'"
        },
    };

    /// <summary>
    /// To cover a new writer or a new argument combination, add a row to Records; this method needs
    /// no change. Unlike the argument checks, these rows must all be accepted, so each delegate has
    /// to satisfy its writer's preconditions, such as equal list lengths or at most eight values of
    /// a kind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void Each_call_type_writes_its_members_in_order(string type, Func<IJsonWriter, bool> write, string expected)
    {
        // A new fragment for each row matters because a writer appends to what is already there.
        // With leftovers from another record, the text would not begin with this type's first
        // member.
        var json = new JsonFragment();

        // Comes before the text comparison so that a refused write is reported under the row's
        // label, not as a puzzling mismatch against an empty record.
        Assert.True(write(json), type);
        // The table uses single quotes to avoid escaping, and they are all turned into double
        // quotes here: 'level':12 becomes "level":12. An expected value therefore cannot contain
        // an apostrophe, as it would be converted too and the row would fail.
        Assert.Equal(expected.Replace('\'', '"'), json.ToString());
    }
}
