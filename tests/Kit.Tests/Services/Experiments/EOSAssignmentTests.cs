/*
 * Drives the experiment client against a fake server and checks both directions: the exact JSON
 * body it posts, and the result it builds from a reply. Request tests compare the body returned by
 * SentBody, while reply tests script one answer and inspect the outcome. Errors exist on two
 * levels that must not be mixed up: an EOSServiceError fails the whole call, and an
 * AssignmentError belongs to one experiment inside a successful result. Calls that break a
 * precondition must fail without sending anything.
 */
using Kit.Tests.Core;
using Kit.Tests.Net.Device;
using Kit.Tests.Net.Services;
using Quorvel.Core.Net;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.EOS;
using ServiceFake;
using ServiceFake.Experiments;

namespace Kit.Tests.Services.Experiments;

/// <summary>The assignment request as the experiment service sees it, and how its replies become results.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class EOSAssignmentTests : IClassFixture<FakeServerFixture>, IDisposable
{
    /// <summary>
    /// Inside this class the simple name Path means this route and hides the System.IO type of the
    /// same name.
    /// </summary>
    private const string Path = FakeExperimentService.AssignmentsPath;

    private readonly FakeServer fake;
    private readonly FakeExperimentService experiments;
    private readonly ServiceRig rig;
    private readonly EOSService client;

    /// <summary>
    /// Runs before each test case. The fixture shares the server between cases, so the recorded
    /// requests are cleared here; SentBody and the checks for an empty request list depend on it.
    /// </summary>
    public EOSAssignmentTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        fake.ClearRequests();
        experiments = FakeExperimentService.AddTo(fake);
        rig = new ServiceRig(fake);
        rig.Client.SetSession(ServiceRig.SignedIn("user-token", 4242));
        client = new EOSService(rig.Client, rig.Settings, Device());
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Fixes the client id so that the expected bodies can state it: AndroidPhone appears in them
    /// as the number 3.
    /// </summary>
    internal static DeviceInfoBase Device() => new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.ClientId), ClientId.AndroidPhone);

    /// <summary>
    /// Fails unless exactly one assignment request was sent, so it also catches a repeated or
    /// missing call.
    /// </summary>
    private string SentBody() => Assert.Single(fake.RequestsTo("POST", Path)).BodyText;

    /// <summary>
    /// Scripts the answer before making the call that consumes it. The request always asks for x
    /// alone, so any other experiment in the reply is one nobody requested.
    /// </summary>
    private AssignmentsResult Reply(string json)
    {
        fake.Script("POST", Path, FakeReply.Json(200, json));
        return rig.Await(client.Assignments(["x"], null, null, null));
    }

    [Fact]
    public void The_short_form_sends_the_fixed_keys_in_order_and_skips_empty_names()
    {
        // Of the three names only "a" is sent. The short form fills in the app id from the
        // settings, the player account from the session, production, and no game-wide experiments.
        // Null attributes are written as null, while the other optional keys are absent.
        rig.Pump(client.Assignments(["", null, "a"], null, null, null));

        Assert.Equal(
            "{\"appId\":\"tavrin-test\",\"clientId\":3,\"debug\":false,\"yelmid\":\"4242\",\"assignments\":[{\"experiment\":\"a\"}]," +
            "\"environment\":\"production\",\"includeGamewideExperiments\":false,\"attributes\":null}",
            SentBody());
    }

    [Fact]
    public void The_full_form_adds_the_optional_keys_only_when_given()
    {
        // The entries are added with b before a, and the expected body keeps that order, so a
        // sorted output would fail.
        var attributes = new Dictionary<string, string> { ["b"] = "2", ["a"] = "1" };

        // The given app id takes the place of the configured one, and the Snid value is written as
        // its number, here 1.
        rig.Pump(client.Assignments(["t1", "t2"], attributes, null, EOSEnvironment.Development, true, "other-app", Snid.Facebook, "u-1", "10.0.0.1"));

        Assert.Equal(
            "{\"appId\":\"other-app\",\"clientId\":3,\"debug\":false,\"yelmid\":\"4242\",\"assignments\":[{\"experiment\":\"t1\"},{\"experiment\":\"t2\"}]," +
            "\"environment\":\"development\",\"includeGamewideExperiments\":true,\"attributes\":{\"b\":\"2\",\"a\":\"1\"},\"snId\":1,\"userId\":\"u-1\",\"client-ip\":\"10.0.0.1\"}",
            SentBody());
    }

    [Fact]
    public void Empty_optional_texts_and_an_unknown_environment_stay_out_or_null()
    {
        // A null app id in the full form is sent as null, unlike in the short form, where the
        // configured one is used. The value 9 names no environment and becomes null, and the two
        // empty texts at the end leave out userId and client-ip.
        rig.Pump(client.Assignments([], null, null, (EOSEnvironment)9, false, null, null, "", ""));

        Assert.Equal(
            "{\"appId\":null,\"clientId\":3,\"debug\":false,\"yelmid\":\"4242\",\"assignments\":[],\"environment\":null,\"includeGamewideExperiments\":false,\"attributes\":null}",
            SentBody());
    }

    [Fact]
    public void With_internal_authentication_the_given_player_account_is_sent()
    {
        // A player account may be passed only under internal authentication; with the user session
        // from the constructor this call would be refused. The body must then carry 99, not the
        // session's 4242.
        rig.Client.SetInternalAuth();

        rig.Pump(client.Assignments(["a"], null, new Yelmid(99), EOSEnvironment.Staging, false, null));

        Assert.Contains("\"yelmid\":\"99\"", SentBody(), StringComparison.Ordinal);
        Assert.Contains("\"environment\":\"staging\"", SentBody(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_fakes_assignments_come_back_per_experiment_with_variables_as_invariant_texts()
    {
        // Every variable arrives as text: true becomes "True", 0.25 keeps its point whatever the
        // culture, and the nested object stays as raw JSON. The null one is dropped, so five of
        // the six remain.
        experiments.Assign("tos", "v2", "{\"version\":3,\"enabled\":true,\"ratio\":0.25,\"name\":\"x\",\"gone\":null,\"nested\":{\"a\":[1,2]}}");
        experiments.Refuse("broken", "VARIANT_NOT_FOUND", "no variant");

        // Run also returns the thread on which the result was delivered, which has to be the
        // engine thread.
        var (result, thread) = rig.Run(client.Assignments(["tos", "broken", "missing"], null, null, null));

        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal(rig.EngineThreadId, thread);
        var tos = result.Assignments!["tos"];
        Assert.True(tos.IsSuccessful);
        Assert.Equal(("tos", "v2", FakeExperimentService.PayloadOf("tos", "v2")), (tos.Experiment, tos.Variant, tos.Payload));
        Assert.Equal(
            new Dictionary<string, string> { ["version"] = "3", ["enabled"] = "True", ["ratio"] = "0.25", ["name"] = "x", ["nested"] = "{\"a\":[1,2]}" },
            tos.Variables);

        var broken = result.Assignments["broken"];
        // Asserted before the error value is first read, so the flag cannot owe its state to that
        // read.
        Assert.True(broken.IsErrorChecked, "an entry's error is never reported as unchecked");
        Assert.Equal((AssignmentError.VariantNotFound, "no variant"), (broken.ErrorValue, broken.ErrorInfo!.Message));
        Assert.Null(broken.Variant);
        // The experiment named "missing" was neither assigned nor refused above, yet it gets an
        // entry of its own with an error.
        Assert.Equal(AssignmentError.ExperimentDoesNotExist, result.Assignments["missing"].ErrorValue);
    }

    [Fact]
    public void Duplicates_keep_the_later_element_and_unrequested_experiments_are_kept()
    {
        // The elements 1, null and "text" are not objects and are skipped without failing the
        // reply. The second x replaces the first but keeps its place in the key order, and within
        // its variables the later k wins. Absent variables give an empty map, and an absent
        // payload gives null.
        var result = Reply(
            "{\"data\":[{\"experiment\":\"x\",\"variant\":\"first\"},1,null,\"text\",{\"experiment\":\"x\",\"variant\":\"second\",\"variables\":{\"k\":1,\"k\":2}}," +
            "{\"experiment\":\"extra\",\"variant\":\"v\"}]}");

        Assert.Equal(["x", "extra"], result.Assignments!.Keys);
        Assert.Equal("second", result.Assignments["x"].Variant);
        Assert.Equal("2", result.Assignments["x"].Variables!["k"]);
        Assert.Empty(result.Assignments["extra"].Variables!);
        Assert.Null(result.Assignments["extra"].Payload);
    }

    [Fact]
    public void An_empty_list_gives_an_empty_map()
    {
        fake.Script("POST", Path, FakeReply.Json(200, "{\"data\":[]}"));

        var result = rig.Await(client.Assignments([], null, null, null));

        Assert.True(result.IsSuccessful);
        Assert.Empty(result.Assignments!);
        // An empty request list is still sent, as an empty array and not as null or a missing key.
        Assert.Equal("[]", System.Text.Json.JsonDocument.Parse(SentBody()).RootElement.GetProperty("assignments").GetRawText());
    }

    /// <summary>
    /// Codes match in any letter case, and number text such as "-6" is accepted as the member's
    /// value. "ExperimentDoesNotExist" fails because its upper-case form has no underscores. When a
    /// code cannot be read, the server's message "m" is replaced by the parsing message.
    /// </summary>
    public static TheoryData<string, AssignmentError, string> ErrorCodes => new()
    {
        { "EXPERIMENT_DOES_NOT_EXIST", AssignmentError.ExperimentDoesNotExist, "m" },
        { "unable_to_generate_event_payload_mac", AssignmentError.UnableToGenerateEventPayloadMac, "m" },
        { "-6", AssignmentError.ExperimentDoesNotExist, "m" },
        { "ExperimentDoesNotExist", AssignmentError.Unknown, "Exception parsing error code." },
        { "NO_SUCH_THING", AssignmentError.Unknown, "Exception parsing error code." },
        { "", AssignmentError.Unknown, "Exception parsing error code." },
    };

    [Theory]
    [MemberData(nameof(ErrorCodes))]
    public void An_error_elements_code_becomes_a_member_by_its_upper_case_name(string code, AssignmentError error, string message)
    {
        var result = Reply("{\"data\":[{\"experiment\":\"x\",\"error\":{\"code\":\"" + code + "\",\"message\":\"m\"}}]}");

        var entry = result.Assignments!["x"];
        Assert.Equal((error, message), (entry.ErrorValue, entry.ErrorInfo!.Message));
        // Holds in both directions: an unreadable code carries the ArgumentException, and a known
        // code does not.
        Assert.Equal(error == AssignmentError.Unknown, entry.ErrorInfo.Exception is ArgumentException);
    }

    /// <summary>
    /// One empty text clears the whole entry. In the second row the variant "v" was present and is
    /// still not kept, although the entry counts as successful.
    /// </summary>
    [Theory]
    [InlineData("{\"experiment\":\"x\",\"variant\":\"\"}")]
    [InlineData("{\"experiment\":\"x\",\"variant\":\"v\",\"eventPayload\":\"\"}")]
    public void A_success_with_an_empty_variant_or_payload_keeps_no_values(string element)
    {
        var entry = Reply("{\"data\":[" + element + "]}").Assignments!["x"];

        Assert.True(entry.IsSuccessful);
        Assert.Equal((null, null, null, null), (entry.Experiment, entry.Variant, entry.Variables, entry.Payload));
    }

    /// <summary>
    /// An element that is an object but lacks a required member, or has it in the wrong kind, fails
    /// the whole reply, whereas elements that are not objects are skipped. The code -6 as a JSON
    /// number is malformed here, while the text "-6" is a valid code.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "no data", "{}" },
        { "data is not a list", "{\"data\":{}}" },
        { "an element without experiment", "{\"data\":[{\"variant\":\"v\"}]}" },
        { "an experiment that is not text", "{\"data\":[{\"experiment\":5,\"variant\":\"v\"}]}" },
        { "a success without variant", "{\"data\":[{\"experiment\":\"x\"}]}" },
        { "an error without message", "{\"data\":[{\"experiment\":\"x\",\"error\":{\"code\":\"UNKNOWN\"}}]}" },
        { "an error without code", "{\"data\":[{\"experiment\":\"x\",\"error\":{\"message\":\"m\"}}]}" },
        { "an error whose code is a number", "{\"data\":[{\"experiment\":\"x\",\"error\":{\"code\":-6,\"message\":\"m\"}}]}" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_successful_reply_that_does_not_parse_is_an_unexpected_response(string name, string json)
    {
        var result = Reply(json);

        Assert.False(result.IsSuccessful, name);
        Assert.Equal((EOSServiceError.Unknown, "Unexpected response."), (result.ErrorValue, result.ErrorInfo!.Message));
        Assert.NotNull(result.ErrorInfo.Exception);
        // No partial map is handed out: callers get either all the entries or an error.
        Assert.Null(result.Assignments);
    }

    /// <summary>
    /// The data beside the error holds a valid entry for x, so these rows show that the body-level
    /// error takes precedence. The server's message survives only if the code is known.
    /// </summary>
    [Theory]
    [InlineData("YELMID_NOT_FOUND", EOSServiceError.YelmidNotFound, "who")]
    [InlineData("NOT_A_CODE", EOSServiceError.Unknown, "Exception parsing error code.")]
    public void A_body_level_error_inside_a_successful_reply_is_a_failure(string code, EOSServiceError error, string message)
    {
        var result = Reply("{\"error\":{\"code\":\"" + code + "\",\"message\":\"who\"},\"data\":[{\"experiment\":\"x\",\"variant\":\"v\"}]}");

        Assert.Equal((error, message), (result.ErrorValue, result.ErrorInfo!.Message));
    }

    /// <summary>
    /// The HTTP status varies, but the expected error follows the headers. Known keys are searched
    /// for as part of the text: INVALID_PAYLOAD_ASSIGN_MULTI contains INVALID_PAYLOAD_ASSIGN and so
    /// gives InvalidPayload. In the third row the category holds no key, and the match comes from
    /// the message. An empty message is passed on as it is.
    /// </summary>
    public static TheoryData<string, FakeReply, EOSServiceError, string> Failures => new()
    {
        {
            "a category naming the assign payload",
            FakeReply.Json(400, "{}").WithHeader("ERROR-CATEGORY", "INVALID_PAYLOAD_ASSIGN").WithHeader("ERROR-MESSAGE", "bad body"),
            EOSServiceError.InvalidPayload, "bad body"
        },
        {
            "the multi variant is found by its shorter key first",
            FakeReply.Json(400, "{}").WithHeader("ERROR-CATEGORY", "INVALID_PAYLOAD_ASSIGN_MULTI").WithHeader("ERROR-MESSAGE", "bad"),
            EOSServiceError.InvalidPayload, "bad"
        },
        {
            "a key found in the message",
            FakeReply.Json(404, "{}").WithHeader("ERROR-CATEGORY", "svc.lookup").WithHeader("ERROR-MESSAGE", "YELMID_NOT_FOUND for 4242"),
            EOSServiceError.YelmidNotFound, "YELMID_NOT_FOUND for 4242"
        },
        {
            "the internal error",
            FakeReply.Json(500, "{}").WithHeader("ERROR-CATEGORY", "INTERNAL_ERROR").WithHeader("ERROR-MESSAGE", "oops"),
            EOSServiceError.InternalError, "oops"
        },
        {
            "an unknown category with an empty message",
            FakeReply.Json(401, "{}").WithHeader("ERROR-CATEGORY", "pbr.auth.Expired").WithHeader("ERROR-MESSAGE", ""),
            EOSServiceError.Unknown, ""
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_reply_is_classified_by_its_error_headers(string name, FakeReply reply, EOSServiceError error, string message)
    {
        fake.Script("POST", Path, reply);

        var result = rig.Await(client.Assignments(["x"], null, null, null));

        Assert.True(result.ErrorValue == error, name + ": " + result.ErrorInfo);
        Assert.Equal(message, result.ErrorInfo!.Message);
    }

    [Fact]
    public void A_failed_reply_without_error_headers_is_an_implementation_error_carrying_the_transport_error()
    {
        // A bare 503 offers no headers to classify by, so the transport error is kept as the inner
        // error for the caller to inspect.
        fake.Script("POST", Path, FakeReply.Status(503));

        var result = rig.Await(client.Assignments(["x"], null, null, null));

        Assert.Equal(EOSServiceError.ImplementationError, result.ErrorValue);
        Assert.IsType<WebErrorInfo<TransportError>>(result.ErrorInfo!.InnerError!.Error);
    }

    [Fact]
    public void No_reply_at_all_is_an_implementation_error_with_no_response()
    {
        // A separate rig points at an address that refuses connections. It needs a session of its
        // own, or the call would fail on the precondition before any connection was tried.
        using var offline = new ServiceRig(fake, settings => settings.QuorvelServiceUrl = FakeServer.RefusedUrl("/"));
        offline.Client.SetSession(ServiceRig.SignedIn());

        var result = offline.Await(new EOSService(offline.Client, offline.Settings, Device()).Assignments(["x"], null, null, null));

        Assert.Equal((EOSServiceError.ImplementationError, "No response."), (result.ErrorValue, result.ErrorInfo!.Message));
        Assert.NotNull(result.ErrorInfo.InnerError);
    }

    /// <summary>
    /// The flags control the session and the player account. The third case is recognised by its
    /// name in the body below, so the text must be changed in both places.
    /// </summary>
    [Theory]
    [InlineData("user authentication with a player account", true, true)]
    [InlineData("no session", false, false)]
    [InlineData("no experiment list", true, false)]
    public void A_refused_call_sends_nothing_and_fails_with_the_internal_error(string name, bool session, bool user)
    {
        if (!session)
        {
            rig.Client.SetSession(null);
        }

        // The null list, the missing session and the player account under user authentication are
        // all rejected with the same error and message prefix.
        var result = ServiceRig.Done(name == "no experiment list"
            ? client.Assignments(null, null, null, null)
            : client.Assignments(["x"], null, user ? new Yelmid(5) : null, null));

        Assert.Equal(EOSServiceError.InternalError, result.ErrorValue);
        Assert.StartsWith("Precondition Failed!", result.ErrorInfo!.Message, StringComparison.Ordinal);
        // An empty list shows that the refusal came from the client itself and not from a reply.
        Assert.Empty(fake.Requests);
    }
}
