/*
 * Tests the attribution facade on top of the batched tracking service that TrackRig provides.
 * Events logged through the facade are queued, so a test has to let the rig send what is due
 * before it can read the records or bodies. The remaining cases cover session values, a missing
 * service and the association form that is refused.
 */
using Kit.Tests.Track.Support;
using Quorvel.Metrics.UserAcquisition.ExternalFacades;
using Quorvel.Metrics.UserAcquisition.ExternalFacades.Implementations;

namespace Kit.Tests.Metrics.UserAcquisition;

/// <summary>The attribution's tracking facade over the batched tracking service.</summary>
public sealed class TrackFacadeTests : IDisposable
{
    private readonly TrackRig rig = new();
    private readonly TrackService facade;

    public TrackFacadeTests() => facade = new TrackService(rig.Service);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Sends the queued batch and then insists on exactly one record, so a duplicate or lost event
    /// fails here.
    /// </summary>
    private Dictionary<string, object?> SentRecord()
    {
        rig.SendDue();
        return Assert.Single(rig.Records());
    }

    [Fact]
    public void The_session_values_are_the_tracking_service_s_and_a_missing_app_load_id_is_the_smallest_number()
    {
        Assert.Equal(("77", "4242", 1001L), (facade.CurrentYelmid, facade.CurrentPlayerId, facade.CurrentAppLoadId));

        // The facade's property is a plain long and can't be null, so long.MinValue stands for "no
        // id".
        rig.AppLoadIds.Current = null;

        Assert.Equal(long.MinValue, facade.CurrentAppLoadId);
    }

    [Fact]
    public void A_count_taxonomy_sends_only_the_parts_that_are_set_and_never_the_client_time()
    {
        facade.LogEvent(new Count(new YelmTrackCountTaxonomy { EventName = "count.games", EventVersion = "1.0.0", Counter = "games", ClientDeviceTs = 123 }));

        var data = SentRecord();
        Assert.StartsWith("count.games", (string)data["yelmtrackEvent"]!, StringComparison.Ordinal);
        // The filter leaves out the record's other fields. The absent "value" shows that an unset
        // number isn't sent as 0, and the absent "client_device_ts" that the 123 set above is held
        // back.
        Assert.Equal(["counter"], data.Keys.Where(key => key is "counter" or "kingdom" or "phylum" or "family" or "class" or "value" or "genus" or "client_device_ts"));
    }

    [Fact]
    public void A_full_count_taxonomy_sends_its_parts_with_the_value_as_a_number()
    {
        facade.LogEvent(new Count(new YelmTrackCountTaxonomy
        {
            EventName = "count.games",
            EventVersion = "1.0.0",
            Counter = "games",
            Kingdom = "k",
            Phylum = "p",
            Class = "c",
            Family = "f",
            Genus = "g",
            Value = 9,
        }));

        var data = SentRecord();
        // Boxed numbers are equal only when their types match, so 9L also checks that the value is
        // read back as a long, not as text or an int.
        Assert.Equal(("games", "k", "p", "c", "f", "g", 9L), (data["counter"], data["kingdom"], data["phylum"], data["class"], data["family"], data["genus"], data["value"]));
    }

    [Fact]
    public void Associating_with_eight_values_queues_an_associate_call_and_the_seven_value_form_is_not_implemented()
    {
        // The two overloads differ only in the number of strings, so dropping one argument turns a
        // working call into one that throws.
        facade.LogAssociate("appsflyer", "id-1", "k", "p", "c", "f", "g", "v4");
        rig.SendDue();

        Assert.NotEmpty(rig.SentBodies);
        Assert.Contains("appsflyer", rig.SentBodies.Single(), StringComparison.Ordinal);
        var refused = Assert.Throws<NotImplementedException>(() => facade.LogAssociate("k", "v", null, null, null, null, null));
        Assert.Equal(TrackServiceBase.LogAssociateNotImplementedMessage, refused.Message);
    }

    [Fact]
    public void Without_a_tracking_service_the_facade_has_no_session_and_sends_nothing()
    {
        // These calls must simply return without throwing. The session values then match those of
        // a service without ids: null, null and long.MinValue.
        var empty = new TrackService(null);

        empty.LogEvent(new Count(new YelmTrackCountTaxonomy { EventName = "count.games", EventVersion = "1.0.0" }));
        empty.LogTrackEvent(TrackRig.Typed());
        empty.LogConversionValue(3);

        Assert.Equal((null, null, long.MinValue), (empty.CurrentYelmid, empty.CurrentPlayerId, empty.CurrentAppLoadId));
        Assert.Null(empty.trackService);
    }

    /// <summary>
    /// Wraps a ready-made count taxonomy in the type that LogEvent accepts.
    /// </summary>
    private sealed class Count(YelmTrackCountTaxonomy taxonomy) : YelmTrackTaxonomy
    {
        public override YelmTrackCountTaxonomy ToYelmTrackCountTaxonomy() => taxonomy;
    }
}
