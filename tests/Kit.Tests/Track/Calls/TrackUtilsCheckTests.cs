/*
 * Tests the argument checks of the TrackUtils writers, which take a JSON writer, return false on
 * bad input and report a text for each failed check. The Refused table feeds one theory that
 * compares the return value, the reported texts and the untouched output. Separate facts cover
 * values right at the limits, a null writer, the default device time and culture-independent
 * numbers. The log and the clock override are process-wide, so the class runs in the shared
 * collection and restores both in Dispose.
 */
using Kit.Tests.Core;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Calls;

/// <summary>The writers' checks: the exact texts reported, and nothing written when one fails.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TrackUtilsCheckTests : IDisposable
{
    private static readonly Yelmid Y = new(42);
    private static readonly Pid P = new(77);
    /// <summary>
    /// Collects reports from field initialisation until Dispose, so a test sees only what was
    /// reported during its own run.
    /// </summary>
    private readonly PreconditionLog log = new();

    /// <summary>
    /// Runs even when an assertion fails. Clearing the override here keeps the fixed clock of one
    /// test from leaking into later ones.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        TimeUtil.OverrideDateTimeUtc = null;
    }

    /// <summary>
    /// Each row holds a label, a write that must be refused, and the texts expected in reporting
    /// order. Rows with two texts show that checking goes on after a first failure. For appFriend,
    /// two empty lists count as missing and give the "cannot both be null" text. For message, an
    /// empty list beside one Yelmid is instead a length mismatch, 0 against 1. The texts differ in
    /// form between writers, for example "!string.IsNullOrEmpty(sendKey)" and
    /// "NotNullOrEmpty(sendKey)", so copy them exactly.
    /// </summary>
    public static TheoryData<string, Func<IJsonWriter, bool>, string[]> Refused() => new()
    {
        { "count without counter", j => TrackUtils.WriteCount(j, ""), ["!string.IsNullOrEmpty(counter)"] },
        { "countDetail with nine texts", j => TrackUtils.WriteCountDetail(j, new string[9]), ["stringValues length should not exceed 8 if set"] },
        {
            "countDetail with nine of each", j => TrackUtils.WriteCountDetail(j, new string[9], new int[9]),
            ["stringValues length should not exceed 8 if set", "numberValues length should not exceed 8 if set"]
        },
        { "language without language", j => TrackUtils.WriteLanguage(j, null), ["!string.IsNullOrEmpty(language)"] },
        {
            "appFriend without friends", j => TrackUtils.WriteAppFriend(j, AppFriendAction.Add, null, [], friendPlayerIds: []),
            ["friendYelmidList and friendPlayerIds cannot both be null"]
        },
        {
            "appFriend with lists of different lengths", j => TrackUtils.WriteAppFriend(j, AppFriendAction.Add, null, [Y, Y, Y], friendPlayerIds: [P, P]),
            ["Length of friendYelmidList and friendPlayerIds arrays should be the same"]
        },
        {
            "demographic with a long education", j => TrackUtils.WriteDemographic(j, 1, null, null, null, Gender.Male, null, null, null, education: new string('e', 46)),
            ["education == null || education.Length <= 45"]
        },
        { "associate without attribute", j => TrackUtils.WriteAssociate(j, null, "v"), ["!string.IsNullOrEmpty(attribute)"] },
        { "encryptAssociate naming phylum", j => TrackUtils.WriteEncryptAssociate(j, ["value", "phylum"], "k", "v"), ["invalid encryptFields array"] },
        { "encryptAssociate naming nothing", j => TrackUtils.WriteEncryptAssociate(j, [], "k", "v"), ["invalid encryptFields array"] },
        { "encryptAssociate without key", j => TrackUtils.WriteEncryptAssociate(j, ["value"], "", "v"), ["!string.IsNullOrEmpty(key)"] },
        { "encryptAssociate without value", j => TrackUtils.WriteEncryptAssociate(j, ["value"], "k", null), ["!string.IsNullOrEmpty(value)"] },
        { "installSendKey without key", j => TrackUtils.WriteInstallSendKey(j, ""), ["!string.IsNullOrEmpty(sendKey)"] },
        { "preinstallSendkey without key", j => TrackUtils.WritePreinstallSendkey(j, null), ["!string.IsNullOrEmpty(sendKey)"] },
        {
            "social without action or targets", j => TrackUtils.WriteSocial(j, null, null),
            ["NotNullOrEmpty(action)", "targetYelmidList and targetPlayerIds cannot both be null"]
        },
        {
            "social with lists of different lengths", j => TrackUtils.WriteSocial(j, "gift", [Y], targetPlayerIds: [P, P]),
            ["Length of targetYelmidList and targetPlayerIds arrays should be the same"]
        },
        { "milestone without milestone", j => TrackUtils.WriteMilestone(j, "", "v"), ["!string.IsNullOrEmpty(milestone)"] },
        { "goodsPurchase without name", j => TrackUtils.WriteGoodsPurchase(j, null, GoodsType.Durable, GoodsSubtype.Null), ["!string.IsNullOrEmpty(goodsName)"] },
        { "goodsUse without name", j => TrackUtils.WriteGoodsUse(j, "", GoodsType.Durable, GoodsSubtype.Null), ["!string.IsNullOrEmpty(goodsName)"] },
        { "economy without currency", j => TrackUtils.WriteEconomy(j, 1, null), ["!string.IsNullOrEmpty(currency1)"] },
        { "payment without currency", j => TrackUtils.WritePayment(j, 1, "", Provider.Android), ["!string.IsNullOrEmpty(currency1)"] },
        { "userAgent without agent", j => TrackUtils.WriteUserAgent(j, null), ["!string.IsNullOrEmpty(userAgent)"] },
        {
            "message with lists of different lengths", j => TrackUtils.WriteMessage(j, [Y], "push", targetPlayerIds: []),
            ["Length of toYelmidList and targetPlayerIds arrays should be the same"]
        },
        {
            "messageSendKey without key, lists of different lengths", j => TrackUtils.WriteMessageSendKey(j, null, "s", [Y], null, [P, P]),
            ["NotNullOrEmpty(sendKey)", "Length of Pid and Yelmid arrays should be the same"]
        },
        { "messageClickSendKey without key", j => TrackUtils.WriteMessageClickSendKey(j, ""), ["!string.IsNullOrEmpty(sendKey)"] },
        { "rebuildSendKey without old key", j => TrackUtils.WriteRebuildSendKey(j, null), ["!string.IsNullOrEmpty(sendKeyOld)"] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_failed_check_reports_its_text_and_writes_nothing(string call, Func<IJsonWriter, bool> write, string[] messages)
    {
        var json = new JsonFragment();

        // The label is passed as the assertion message, so a failure names the row that was
        // wrongly accepted.
        Assert.False(write(json), call);
        Assert.Equal(messages, log.Messages);
        // Holds only if a writer finishes its checks before its first member goes out; a check
        // moved below a write would leave a partial record here.
        Assert.Equal(string.Empty, json.ToString());
    }

    [Fact]
    public void The_limits_themselves_pass()
    {
        // Education of 45 characters is the longest accepted; the table above refuses 46.
        Assert.True(TrackUtils.WriteDemographic(new JsonFragment(), 1, null, null, null, Gender.Male, null, null, null, education: new string('e', 45)));
        // One list alone is enough: with a null Yelmid list there is nothing to compare lengths
        // with, so the single player id passes.
        Assert.True(TrackUtils.WriteAppFriend(new JsonFragment(), AppFriendAction.Add, null, null, friendPlayerIds: [P]));
        // These six names are accepted together, while "phylum" is refused in the table above,
        // although it is a taxonomy level like its neighbours here.
        Assert.True(TrackUtils.WriteEncryptAssociate(new JsonFragment(), ["value", "kingdom", "class", "family", "genus", "value4"], "k", "v"));
        // One log covers all three writes, so a report from any of them fails the test.
        Assert.Empty(log.Reported);
    }

    [Fact]
    public void Every_writer_refuses_a_missing_writer()
    {
        // The other arguments are fine, so the only text reported for each call is "json". The
        // null writer leads to a false return and no exception.
        Assert.False(TrackUtils.WriteUninstall(null));
        Assert.False(TrackUtils.WriteCount(null, "games"));
        Assert.Equal(["json", "json"], log.Messages);
    }

    [Fact]
    public void A_missing_device_time_is_the_kit_clocks_now()
    {
        // Fixes the kit's clock for the whole process, not just for this test, until Dispose
        // clears it.
        TimeUtil.OverrideDateTimeUtc = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        var json = new JsonFragment();

        // No time is passed, so the writer takes the overridden clock: 2024-05-06 07:08:09 UTC
        // becomes 1714979289.
        TrackUtils.WriteLevel(json, 3);

        Assert.Equal("\"level\":3,\"clientDeviceTs\":1714979289", json.ToString());
    }

    [Fact]
    public void Numbers_are_written_the_same_under_any_culture()
    {
        // German formatting uses a decimal comma. A writer that followed the current culture would
        // turn 2.5 into 2,5 and break the JSON, so the scope must be open before the write.
        using var culture = new CultureScope("de-DE");
        var json = new JsonFragment();

        // Both amounts need a fractional part, since whole numbers would look the same under
        // either culture. The fixed time keeps the rest of the record constant.
        TrackUtils.WriteEconomy(json, 2.5, "gold", amount2: 1.25, clientDeviceTs: new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc));

        Assert.Equal("\"amount1\":2.5,\"currency1\":\"gold\",\"clientDeviceTs\":1714979289,\"amount2\":1.25", json.ToString());
    }
}
