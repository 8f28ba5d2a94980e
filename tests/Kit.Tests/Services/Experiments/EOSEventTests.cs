/*
 * Runs EOSService against a FakeServer that the class fixture keeps across tests, while xUnit
 * builds a new instance of the class, and so a new rig and client, for each test. A test either
 * lets the registered FakeExperimentService answer or scripts one reply for the events path, then
 * calls LogEvents and checks the recorded request or the parsed result. Failures show at two
 * levels: an error on the whole call, or an error on one experiment's entry in LoggedEvents. The
 * last two tests send nothing and check the error table and the container registration.
 */
using Kit.Tests.Core;
using Kit.Tests.Net.Services;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.EOS;
using ServiceFake;
using ServiceFake.Experiments;

namespace Kit.Tests.Services.Experiments;

/// <summary>Experiment events: the request body, the per-experiment results, and the service-error table.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class EOSEventTests : IClassFixture<FakeServerFixture>, IDisposable
{
    private const string Path = FakeExperimentService.EventsPath;

    private readonly FakeServer fake;
    private readonly FakeExperimentService experiments;
    private readonly ServiceRig rig;
    private readonly EOSService client;

    public EOSEventTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        // The server outlives each test, so requests recorded by an earlier one would break the
        // Assert.Single and Assert.Empty checks on it.
        fake.ClearRequests();
        experiments = FakeExperimentService.AddTo(fake);
        rig = new ServiceRig(fake);
        // This id comes back as the "yelmid" of the request body when LogEvents is given none.
        rig.Client.SetSession(ServiceRig.SignedIn("user-token", 4242));
        client = new EOSService(rig.Client, rig.Settings, EOSAssignmentTests.Device());
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Events_go_in_order_with_their_keys_and_a_null_event_is_skipped()
    {
        var view = new EOSEvent("tos", EOSEventType.View, "p-1", new Dictionary<string, string> { ["screen"] = "menu" });
        var result = new EOSEvent("tos", EOSEventType.Result, "p-1", null);
        // An empty payload blanks the whole event: experiment, payload and attributes read as
        // null, and it goes out with type "view" although Result was given.
        var empty = new EOSEvent("tos", EOSEventType.Result, "", null);

        rig.Pump(client.LogEvents([view, null, result, empty], null, EOSEnvironment.Development, "10.0.0.1"));

        // The body is compared as text, so key order and written-out nulls count. Four list items
        // become three events, because only the null one is left out.
        Assert.Equal(
            "{\"appId\":\"tavrin-test\",\"clientId\":3,\"debug\":false,\"yelmid\":\"4242\",\"environment\":\"development\",\"events\":[" +
            "{\"experiment\":\"tos\",\"type\":\"view\",\"eventPayload\":\"p-1\",\"attributes\":{\"screen\":\"menu\"}}," +
            "{\"experiment\":\"tos\",\"type\":\"result\",\"eventPayload\":\"p-1\",\"attributes\":null}," +
            "{\"experiment\":null,\"type\":\"view\",\"eventPayload\":null,\"attributes\":null}],\"client-ip\":\"10.0.0.1\"}",
            Assert.Single(fake.RequestsTo("POST", Path)).BodyText);
        Assert.Equal((null, null, null), (empty.Experiment, empty.Payload, empty.Attributes));
    }

    [Fact]
    public void An_event_with_the_payload_of_its_assignment_is_logged_and_others_fail_by_name()
    {
        experiments.Assign("tos", "v2");
        // The payload has to come from a fetched assignment; the forged one further down is
        // refused for the same experiment.
        var assignment = rig.Await(client.Assignments(["tos"], null, null, null)).Assignments!["tos"];

        var logged = rig.Await(client.LogEvents(
            [new EOSEvent("tos", EOSEventType.View, assignment.Payload, null), new EOSEvent("nope", EOSEventType.View, "x", null)], null, null));

        // The call as a whole succeeds although one of its events is refused, so callers have to
        // look at each entry.
        Assert.True(logged.IsSuccessful, logged.ToString());
        Assert.True(logged.LoggedEvents!["tos"].IsSuccessful);
        var nope = logged.LoggedEvents["nope"];
        Assert.Equal((LogEventError.ExperimentDoesNotExist, "ExperimentDoesNotExist"), (nope.ErrorValue, nope.ErrorInfo!.Message));
        // The fake's list counts both events, the refused one included.
        Assert.Equal(2, experiments.Events.Count);

        var forged = rig.Await(client.LogEvents([new EOSEvent("tos", EOSEventType.Result, "forged", null)], null, null));
        Assert.Equal(LogEventError.InvalidEventPayload, forged.LoggedEvents!["tos"].ErrorValue);
    }

    /// <summary>
    /// In the first case "a" fails and then succeeds, and the entry ends as a success. An error
    /// name the client does not know, such as SOMETHING_NEW, becomes Unknown instead of failing the
    /// parse.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":[{\"experiment\":\"a\",\"success\":false,\"error\":\"INVALID_TRACKING_ID\"},{\"experiment\":\"a\",\"success\":true}]}", true, null)]
    [InlineData("{\"data\":[{\"experiment\":\"a\",\"success\":false,\"error\":\"SOMETHING_NEW\"}]}", false, LogEventError.Unknown)]
    [InlineData("{\"data\":[{\"experiment\":\"a\",\"success\":false,\"error\":\"INVALID_PAYLOAD_LOG_MULTI\"}]}", false, LogEventError.InvalidPayloadLogMulti)]
    public void Each_events_result_is_read_from_its_element_and_a_later_one_wins(string json, bool success, LogEventError? error)
    {
        fake.Script("POST", Path, FakeReply.Json(200, json));

        var entry = rig.Await(client.LogEvents([new EOSEvent("a", EOSEventType.View, "p", null)], null, null)).LoggedEvents!["a"];

        Assert.Equal(success, entry.IsSuccessful);
        // A null error marks the success case, where no error value is checked.
        if (error is { } expected)
        {
            Assert.Equal(expected, entry.ErrorValue);
        }
    }

    /// <summary>
    /// The cases are a missing "success", one that is not a boolean, a failure without an "error",
    /// and a reply without "data". Each comes with status 200 and still fails the whole call, not a
    /// single entry.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":[{\"experiment\":\"a\"}]}")]
    [InlineData("{\"data\":[{\"experiment\":\"a\",\"success\":\"yes\"}]}")]
    [InlineData("{\"data\":[{\"experiment\":\"a\",\"success\":false}]}")]
    [InlineData("{\"events\":[]}")]
    public void An_events_reply_that_does_not_parse_is_an_unexpected_response(string json)
    {
        fake.Script("POST", Path, FakeReply.Json(200, json));

        var result = rig.Await(client.LogEvents([], null, null));

        Assert.Equal((EOSServiceError.Unknown, "Unexpected response."), (result.ErrorValue, result.ErrorInfo!.Message));
    }

    [Fact]
    public void Events_are_refused_without_a_list_or_with_a_player_account_under_user_authentication()
    {
        Assert.Equal(EOSServiceError.InternalError, ServiceRig.Done(client.LogEvents(null, null, null)).ErrorValue);
        // An empty list alone is accepted, as the parse test above shows, so the refusal here
        // comes from the account argument.
        Assert.Equal(EOSServiceError.InternalError, ServiceRig.Done(client.LogEvents([], new Yelmid(5), null)).ErrorValue);
        Assert.Empty(fake.Requests);
    }

    [Fact]
    public void The_service_error_table_runs_from_the_most_negative_code_with_the_wire_names()
    {
        var table = client.ServiceErrors;

        Assert.Equal(20, table.Count);
        Assert.Equal(new("INVALID_PAYLOAD", EOSServiceError.InvalidPayload), table[0]);
        Assert.Equal(new("UNKNOWN", EOSServiceError.Unknown), table[^1]);
        Assert.Contains(new KeyValuePair<string, EOSServiceError>("SNID_AND_USER_ID_NOT_FOUND", EOSServiceError.SnidAndUserIdNotFound), table);
        Assert.Contains(new KeyValuePair<string, EOSServiceError>("LOOKUP_ERROR_CLIENTID_GROUPS", EOSServiceError.LookupErrorClientidGroups), table);
        Assert.Contains(new KeyValuePair<string, EOSServiceError>("MAX_REQUEST_BODY_SIZE_EXCEEDED", EOSServiceError.MaxRequestBodySizeExceeded), table);
        // The values are compared with a sorted copy of themselves, so a new error has to be
        // inserted at its numeric place, not appended.
        Assert.Equal(table.Select(e => (int)e.Value).Order(), table.Select(e => (int)e.Value));
    }

    [Fact]
    public void The_container_hands_out_the_experiment_client()
    {
        var builder = new Quorvel.Core.Drak.Builder(new Quorvel.Core.DrakSettings(ServiceRig.AppId, "1.0"));
        builder.Register<DrakDependencyServicesEos>();
        using var container = builder.Build(false);

        // IsType demands the exact class, so a subclass registered for EOSServiceBase would fail
        // here.
        Assert.IsType<EOSService>(container.Get<EOSServiceBase>());
    }
}
