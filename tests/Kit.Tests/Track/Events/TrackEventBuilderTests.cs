/*
 * Checks how a TrackEventBuilder turns chained Datum calls into the brace-free, key-sorted JSON
 * members of a track event. Each test chains values, calls Build, and compares SerializeData with
 * the exact text. Build also adds clientDeviceTs, so the class pins the static kit clock before
 * each test and releases it afterwards. Refused input does not throw: it leaves messages in a
 * PreconditionLog, and Build returns null when the name, the version or the data is missing.
 */
using System.Globalization;
using Kit.Tests.Core;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Events;

/// <summary>
/// The clock override is static, and xUnit does not run classes of one collection in parallel, so
/// other tests in this collection never see the pinned time.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TrackEventBuilderTests : IDisposable
{
    private readonly PreconditionLog log = new();

    /// <summary>
    /// The pinned moment is 1714979289 in Unix seconds, the clientDeviceTs expected wherever a test
    /// gives no device time.
    /// </summary>
    public TrackEventBuilderTests() => TimeUtil.OverrideDateTimeUtc = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    public void Dispose()
    {
        log.Dispose();
        // Null hands the clock back; without it the pinned time would leak into later tests.
        TimeUtil.OverrideDateTimeUtc = null;
    }

    [Fact]
    public void Each_value_kind_reaches_the_wire_in_its_own_form()
    {
        // The asString flag only adds quotes: 12 becomes "12" and true becomes "true". Enums go
        // out as their numbers, a Snuid is quoted without the flag, and a date keeps only its
        // year, month and day.
        var ev = new TrackEventBuilder("count.x", "1.0.0")
            .DatumIfSet("long", 12L)
            .DatumIfSet("longText", 12L, asString: true)
            .DatumIfSet("flag", false)
            .DatumIfSet("flagText", true, asString: true)
            .DatumIfSet("double", 0.25)
            .DatumIfSet("doubleText", 0.25, asString: true)
            .DatumIfSet("snid", Snid.Quorvel)
            .DatumIfSet("snidText", Snid.Quorvel, asString: true)
            .DatumIfSet("client", ClientId.PC)
            .DatumIfSet("yelmid", new Yelmid(42))
            .DatumIfSet("yelmidText", new Yelmid(42), asString: true)
            .DatumIfSet("pid", new Pid(77))
            .DatumIfSet("snuid", new Snuid("10"))
            .DatumIfSet("date", new DateTime(1990, 4, 5))
            .Datum("ids", new long[] { 1, 2 })
            .Build()!;

        Assert.Equal(
            "\"client\":273,\"clientDeviceTs\":1714979289,\"date\":\"1990-04-05\",\"double\":0.25,\"doubleText\":\"0.25\",\"flag\":false," +
            "\"flagText\":\"true\",\"ids\":[1,2],\"long\":12,\"longText\":\"12\",\"pid\":77,\"snid\":18,\"snidText\":\"18\",\"snuid\":\"10\"," +
            "\"yelmid\":42,\"yelmidText\":\"42\"",
            ev.SerializeData());
    }

    [Fact]
    public void Unset_and_empty_values_add_nothing_but_the_empty_overload_always_stores()
    {
        // Besides null and empty text, a Snuid of "1" and a default DateTime count as unset, while
        // the Snuid "10" of the test above is written. DatumSetEmptyIfNotSet turns null into "",
        // and that one entry is enough data for Build to succeed.
        var ev = new TrackEventBuilder("count.x", "1.0.0")
            .DatumIfSet("long", (long?)null)
            .DatumIfSet("text", "")
            .DatumIfSet("textNull", (string?)null)
            .DatumIfSet("yelmid", (Yelmid?)null)
            .DatumIfSet("snuid", new Snuid("1"))
            .DatumIfSet("date", default(DateTime))
            .Datum("null", null)
            .DatumSetEmptyIfNotSet("empty", null)
            .Build()!;

        Assert.Equal("\"clientDeviceTs\":1714979289,\"empty\":\"\"", ev.SerializeData());
    }

    [Fact]
    public void A_later_value_replaces_an_earlier_one()
    {
        // The replacement may change the kind of value: the number 1 gives way to the text "two",
        // and the key appears once.
        var ev = new TrackEventBuilder("count.x", "1.0.0").Datum("a", 1L).Datum("a", "two").Build()!;

        Assert.Equal("\"a\":\"two\",\"clientDeviceTs\":1714979289", ev.SerializeData());
    }

    [Fact]
    public void Keys_follow_the_invariant_culture_order_whatever_the_machines_culture()
    {
        using var culture = new CultureScope("tr-TR");
        // Two keys tell this order from an ordinal one, which would put SNUid first because of its
        // capital S, and transId before transactionType because 'I' sorts below 'a'.
        var ev = new TrackEventBuilder("visit.x", "1.0.0")
            .Datum("SNUid", "s").Datum("playerId", 1L).Datum("overrideAppId", "o").Datum("local_amount", 1.5)
            .Datum("local_currency_code", "EUR").Datum("kingdom", "k").Datum("transId", "t").Datum("transactionType", "p")
            .ClientDeviceTs(7)
            .Build()!;

        Assert.Equal(
            "\"clientDeviceTs\":7,\"kingdom\":\"k\",\"local_amount\":1.5,\"local_currency_code\":\"EUR\",\"overrideAppId\":\"o\"," +
            "\"playerId\":1,\"SNUid\":\"s\",\"transactionType\":\"p\",\"transId\":\"t\"",
            ev.SerializeData());
    }

    [Fact]
    public void The_device_time_is_the_default_when_given_else_the_kit_clock_at_build()
    {
        // Precedence runs from an explicit clientDeviceTs datum (3 beats 99), through the value
        // given to ClientDeviceTs, down to the kit clock when that value is null.
        Assert.Equal("\"a\":1,\"clientDeviceTs\":99", new TrackEventBuilder("c.x", "1").Datum("a", 1L).ClientDeviceTs(99).Build()!.SerializeData());
        Assert.Equal("\"a\":1,\"clientDeviceTs\":1714979289", new TrackEventBuilder("c.x", "1").Datum("a", 1L).ClientDeviceTs(null).Build()!.SerializeData());
        Assert.Equal("\"clientDeviceTs\":3", new TrackEventBuilder("c.x", "1").Datum("clientDeviceTs", 3L).ClientDeviceTs(99).Build()!.SerializeData());
    }

    [Fact]
    public void Name_version_and_priority_reach_the_event()
    {
        var ev = new TrackEventBuilder("count.x", "1.2.3").HighPriority().Datum("a", 1L).Build()!;

        Assert.Equal(("count.x", "1.2.3", true), (ev.EventName, ev.EventVersion, ev.HighPriority));
    }

    [Fact]
    public void A_builder_without_data_builds_nothing_even_with_a_device_time()
    {
        // The device time is only a default for data that exists, so it does not count as data
        // itself.
        Assert.Null(new TrackEventBuilder("count.x", "1.0.0").ClientDeviceTs(5).Build());
        Assert.Equal(["track data is valid"], log.Messages);
    }

    [Fact]
    public void An_empty_key_is_refused_and_the_builder_goes_on()
    {
        // Empty and null keys are each reported as "key", and the call still returns the builder,
        // so the chain reaches the valid datum.
        var ev = new TrackEventBuilder("count.x", "1.0.0").Datum("", 1L).DatumIfSet(null, "x").Datum("a", 2L).Build()!;

        Assert.Equal("\"a\":2,\"clientDeviceTs\":1714979289", ev.SerializeData());
        Assert.Equal(["key", "key"], log.Messages);
    }

    [Fact]
    public void A_builder_without_name_or_version_builds_nothing()
    {
        Assert.Null(new TrackEventBuilder("", "1.0.0").Datum("a", 1L).Build());
        Assert.Null(new TrackEventBuilder("count.x", null).Datum("a", 1L).Build());
        // Each builder reports its missing part and then the failed data check, although a datum
        // was added.
        Assert.Equal(["eventName", "track data is valid", "eventVersion", "track data is valid"], log.Messages);
    }

    [Fact]
    public void The_diagnostic_text_lists_the_pairs()
    {
        // A double without a fraction prints as 1, not 1.0.
        Assert.Equal("a=1,b=x", TrackEventBuilder.DictionaryToString(new Dictionary<string, object> { ["a"] = 1.0, ["b"] = "x" }));
        Assert.Equal(string.Empty, TrackEventBuilder.DictionaryToString(null));
        Assert.Equal(string.Empty, TrackEventBuilder.DictionaryToString(new Dictionary<string, object>()));
        using var culture = new CultureScope("de-DE");
        // German formatting would give 1,5, so the point shows that the text ignores the current
        // culture; the next assertion shows that the culture is still in place after the call.
        Assert.Equal("a=1.5", TrackEventBuilder.DictionaryToString(new Dictionary<string, object> { ["a"] = 1.5 }));
        Assert.Equal(CultureInfo.GetCultureInfo("de-DE"), CultureInfo.CurrentCulture);
    }
}
