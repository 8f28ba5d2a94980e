/*
 * Checks the event kinds against their table rows: which keys a kind sends, in which order, and
 * what happens to empty texts and arrays. The theories take their class names from the table,
 * Filled makes an event of that class by reflection, and MemberNames reads the sent keys back for
 * comparison. The facts pin single rules, such as the sort order of capitals and the independence
 * of a built event from the typed one it came from.
 */
using Quorvel.Drak.Services.Track;
using TrackEventGen;

namespace Kit.Tests.Track.Events;

public sealed class BaseKindTests
{
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var kind in EventTable.Table.Kinds)
        {
            data.Add(kind.Class);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kinds_keys_stand_in_the_wire_comparisons_order(string kindClass)
    {
        var keys = EventTable.Table.Kind(kindClass).Keys.Select(k => k.Key).ToArray();

        Assert.Equal(keys.OrderBy(k => k, TrackEventBuilder.KeyOrder), keys);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kind_with_every_field_set_sends_every_key_in_its_tables_order(string kindClass)
    {
        var kind = EventTable.Table.Kind(kindClass);
        var ev = Filled(kind, emptyTexts: false);

        var sent = MemberNames(ev.ToTrackEvent()!.SerializeData());

        var expected = kind.Keys.Select(k => k.Key).ToList();
        // A kind marked NoDeviceTs does not list clientDeviceTs among its keys, yet its event
        // sends one, so the key is added and sorted into place.
        if (kind.NoDeviceTs)
        {
            expected.Add("clientDeviceTs");
            expected.Sort(TrackEventBuilder.KeyOrder);
        }

        Assert.Equal(expected, sent);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Empty_texts_are_sent_only_where_their_row_says_unless_null(string kindClass)
    {
        var kind = EventTable.Table.Kind(kindClass);
        var ev = Filled(kind, emptyTexts: true);

        var sent = MemberNames(ev.ToTrackEvent()!.SerializeData());

        // Only text keys marked UnlessEmpty vanish when set to ""; a text key with another rule
        // must still be sent, as an empty string. The key added for NoDeviceTs kinds is appended
        // last, hence the new sort.
        var dropped = kind.Keys.Where(k => k.Type == KeyType.Text && k.Written == Written.UnlessEmpty).Select(k => k.Key);
        Assert.Equal(kind.Keys.Select(k => k.Key).Except(dropped).Concat(kind.NoDeviceTs ? ["clientDeviceTs"] : []).Order(TrackEventBuilder.KeyOrder), sent);
    }

    [Fact]
    public void The_order_puts_capitals_and_underscores_where_the_culture_does()
    {
        var visit = EventTable.Table.Kind("YelmTrackVisit").Keys.Select(k => k.Key).ToList();
        var payment = EventTable.Table.Kind("YelmTrackPayment").Keys.Select(k => k.Key).ToList();

        Assert.Equal("SNUid", visit[^1]);
        Assert.Equal(["kingdom", "local_amount", "local_currency_code", "overrideAppId"], payment.Skip(payment.IndexOf("kingdom")).Take(4));

        // The payment kind's printed table lists "transId" first; the comparison puts "a" before "I".
        Assert.True(payment.IndexOf("transactionType") < payment.IndexOf("transId"));

        // An ordinal order would differ on both counts.
        Assert.Equal("SNUid", visit.Order(StringComparer.Ordinal).First());
        // Both keys begin with "trans"; then "I" is 73 and "a" is 97, so an ordinal sort would put
        // "transId" first.
        Assert.True(string.CompareOrdinal("transId", "transactionType") < 0);
    }

    [Fact]
    public void Converting_twice_gives_equal_events_and_leaves_the_typed_event_as_it_was()
    {
        var count = new YelmTrackCount("count.x", "1.0.0") { Counter = "c", Value = 5 };

        // The count takes its device time at construction, so both builds carry the same second
        // even if the clock ticks between them.
        var first = count.ToTrackEvent();
        var second = count.ToTrackEvent();

        Assert.NotSame(first, second);
        Assert.Equal(first, second);
        // The first event must still hold 5 after this, or it would equal the new build that holds
        // 6.
        count.Value = 6;
        Assert.NotEqual(first, count.ToTrackEvent());
    }

    [Fact]
    public void A_social_event_with_nothing_set_builds_nothing()
    {
        Assert.Null(new YelmTrackSocial("social.x", "1.0.0").ToTrackEvent());
        // Empty texts count as nothing set here, whereas an empty array, tested below, is enough
        // for a social event to be built.
        Assert.Null(new YelmTrackSocial("social.x", "1.0.0") { Action = "", Kingdom = "" }.ToTrackEvent());
    }

    [Fact]
    public void Empty_arrays_are_sent_as_empty_arrays()
    {
        var message = new YelmTrackMessage("message.x", "1.0.0") { TargetPlayerIds = [] };
        var social = new YelmTrackSocial("social.x", "1.0.0") { TargetPlayerIds = [] };

        Assert.Contains("\"targetPlayerIds\":[]", message.ToTrackEvent()!.SerializeData());
        Assert.Contains("\"targetPlayerIds\":[]", social.ToTrackEvent()!.SerializeData());
    }

    // A kind with every field set by reflection: texts to "" or a name of their own, numbers and flags to a value.
    private static YelmTrackEvent Filled(KindRow kind, bool emptyTexts)
    {
        var type = typeof(YelmTrackEvent).Assembly.GetType("Quorvel.Drak.Services.Track." + kind.Class)!;
        var ev = (YelmTrackEvent)Activator.CreateInstance(type, "kind.x", "1.0.0")!;
        // The running index gives each field a value tied to its position: a text at index 0
        // becomes "t0", a long at 1 becomes 1, a double at 2 becomes 2.5.
        var i = 0;
        foreach (var key in kind.Keys)
        {
            object value = key.Type switch
            {
                KeyType.Text => emptyTexts ? "" : "t" + i,
                KeyType.Long => (long)i,
                KeyType.Double => i + 0.5,
                KeyType.Bool => true,
                KeyType.Longs => new long[] { i },
                _ => throw new InvalidOperationException(),
            };
            // SetValue needs a boxed value of the property's own type, which is why the index is
            // cast to long above.
            type.GetProperty(key.Property)!.SetValue(ev, value);
            i++;
        }

        return ev;
    }

    /// <summary>
    /// The order tests rest on the parsed dictionary listing its keys in the order they had in the
    /// text.
    /// </summary>
    private static List<string> MemberNames(string data) =>
        ((Dictionary<string, object?>)Quorvel.Core.JsonUtil.Json.Deserialize("{" + data + "}")!).Keys.ToList();
}
