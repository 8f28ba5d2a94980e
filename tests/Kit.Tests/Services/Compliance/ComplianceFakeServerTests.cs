/*
 * Runs ComplianceService.PlayerGeneratePin against a fake HTTP server and checks both the request
 * sent and the result made from the reply. The constructor sets up the fake service for one
 * player, a rig with a client signed in as that player, and the service under test. Tests then
 * either let the fake service answer or script a raw reply for the PIN path, and wait for the
 * result through the rig. Failures are expected as results with error data, not as exceptions:
 * 4999 where no usable reply came, 4998 where the call was refused before sending.
 */
using Kit.Tests.Core;
using Kit.Tests.Net.Services;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Compliance;
using Quorvel.Drak.Services.Compliance.Impl;
using ServiceFake;
using ServiceFake.Compliance;

namespace Kit.Tests.Services.Compliance;

/// <summary>The PIN request end to end, and every way its reply can fail to be a PIN.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class ComplianceFakeServerTests : IClassFixture<FakeServerFixture>, IDisposable
{
    /// <summary>
    /// The player both signed in and served by the fake, so a call without a player id ends up at
    /// PinPath.
    /// </summary>
    private const long Player = 4242;

    private readonly FakeServer fake;
    private readonly FakeComplianceService compliance;
    private readonly ServiceRig rig;
    private readonly ComplianceService client;

    public ComplianceFakeServerTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        // The class fixture shares one server among these tests, so requests of earlier tests are
        // dropped; otherwise the checks for a single request or none would count them.
        fake.ClearRequests();
        compliance = FakeComplianceService.AddTo(fake, ServiceRig.AppId).Serve(Player);
        rig = new ServiceRig(fake);
        rig.Client.SetSession(ServiceRig.SignedIn("user-token", Player));
        client = new ComplianceService(rig.Client);
    }

    private string PinPath => compliance.PinPath(Player);

    /// <summary>
    /// Disposes just the rig of this test; the server belongs to the fixture, which xUnit disposes
    /// after the last test of the class.
    /// </summary>
    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_pin_is_asked_for_the_session_player_with_an_empty_object()
    {
        // Null means the player of the session, which the request path below confirms.
        var (result, thread) = rig.Run(client.PlayerGeneratePin(null));

        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal(new PlayerGeneratePinResponse(4242, new Pid(Player), compliance.PinsIssued(Player).Single()), result.SuccessValue);
        // The result has to be delivered on the rig's engine thread, not on whichever thread
        // finished the request.
        Assert.Equal(rig.EngineThreadId, thread);
        var sent = Assert.Single(fake.RequestsTo("POST", PinPath));
        Assert.Equal("{}", sent.BodyText);
        Assert.Equal("token user-token", sent.Header("Authorization"));
    }

    [Fact]
    public void A_deleted_player_gets_the_services_error_data()
    {
        compliance.Delete(Player);

        var result = rig.Await(client.PlayerGeneratePin(null));

        Assert.False(result.IsSuccessful);
        Assert.Equal(new ComplianceErrorData(403, ComplianceServiceErrorCategory.PlayerDeleted, "The player was deleted.", "player 4242"), result.ErrorValue);
    }

    /// <summary>
    /// Replies the service can read, with the expected error data, or null where a PIN is expected.
    /// A status_code of 0 selects data, even under HTTP 500; a non-zero, null or missing one
    /// selects error_data, even when data holds a pin. An unknown or absent category becomes
    /// Unknown, absent texts become null, and extra keys are ignored.
    /// </summary>
    public static TheoryData<string, FakeReply, ComplianceErrorData?> ServiceReplies => new()
    {
        {
            "HTTP 500 with status_code 0 is still a PIN",
            FakeReply.Json(500, "{\"http_code\":500,\"status_code\":0,\"data\":{\"app_id\":7,\"player_id\":4242,\"pin\":\"111222\"}}"),
            null
        },
        {
            "error data with an unknown key",
            FakeReply.Json(403, "{\"status_code\":403,\"error_data\":{\"code\":1,\"category\":\"Compliance.Player.Deleted\",\"message\":\"m\",\"details\":\"d\",\"extra\":5}}"),
            new ComplianceErrorData(1, ComplianceServiceErrorCategory.PlayerDeleted, "m", "d")
        },
        {
            "no status_code: the error data decides",
            FakeReply.Json(200, "{\"data\":{\"pin\":\"9\"},\"error_data\":{\"code\":2,\"category\":\"Something.Else\"}}"),
            new ComplianceErrorData(2, ComplianceServiceErrorCategory.Unknown, null, null)
        },
        {
            "a null status_code",
            FakeReply.Json(200, "{\"status_code\":null,\"error_data\":{\"code\":3}}"),
            new ComplianceErrorData(3, ComplianceServiceErrorCategory.Unknown, null, null)
        },
    };

    [Theory]
    [MemberData(nameof(ServiceReplies))]
    public void The_reply_object_decides_whatever_the_http_status(string name, FakeReply reply, ComplianceErrorData? error)
    {
        fake.Script("POST", PinPath, reply);

        var result = rig.Await(client.PlayerGeneratePin(null));

        Assert.True(result.IsSuccessful == (error is null), name + ": " + result);
        if (error is null)
        {
            // The 7 comes from app_id in the scripted data, so the value is read from the reply
            // and not from the client's settings.
            Assert.Equal(new PlayerGeneratePinResponse(7, new Pid(Player), "111222"), result.SuccessValue);
        }
        else
        {
            Assert.Equal(error, result.ErrorValue);
        }
    }

    [Fact]
    public void Null_error_data_is_a_failure_without_error_data()
    {
        // An explicit null differs from a missing error_data: here the failure carries no error
        // value, while the 409 case in Unreadable, which lacks the key, gets a 4999 with
        // NoErrorData.
        fake.Script("POST", PinPath, FakeReply.Json(400, "{\"status_code\":400,\"error_data\":null}"));

        var result = rig.Await(client.PlayerGeneratePin(null));

        Assert.False(result.IsSuccessful);
        Assert.Null(result.ErrorValue);
    }

    /// <summary>
    /// Replies that give neither a PIN nor service error data, each with the start of the message
    /// expected for it. They go from bodies that are no object, through broken JSON and values of
    /// the wrong kind, to objects whose needed part is missing, null or empty. In the case with
    /// text after the object, the first object alone would be a valid PIN, so the trailing text is
    /// what makes it fail.
    /// </summary>
    public static TheoryData<string, FakeReply, string> Unreadable => new()
    {
        { "an empty body", FakeReply.Status(503), ComplianceServiceUtils.NotAnObject },
        { "an array", FakeReply.NonObject(), ComplianceServiceUtils.NotAnObject },
        { "a JSON null", FakeReply.Json(200, "null"), ComplianceServiceUtils.NotAnObject },
        { "plain text", FakeReply.Text(502, "Bad gateway"), ComplianceServiceUtils.NotAnObject },
        { "text after the object", FakeReply.Json(200, "{\"status_code\":0,\"data\":{\"pin\":\"1\"}} {}"), ComplianceServiceUtils.TextAfterObject },
        { "cut-off JSON", FakeReply.InvalidJson(), "Reply could not be parsed:" },
        { "a status_code as text", FakeReply.Json(200, "{\"status_code\":\"0\",\"data\":{\"pin\":\"1\"}}"), "Reply could not be parsed:" },
        { "a pin of the wrong kind", FakeReply.Json(200, "{\"status_code\":0,\"data\":{\"pin\":123456}}"), "Reply could not be parsed:" },
        { "error data that is not an object", FakeReply.Json(400, "{\"status_code\":4,\"error_data\":\"gone\"}"), "Reply could not be parsed:" },
        { "status_code 0 without data", FakeReply.Json(200, "{\"status_code\":0}"), ComplianceServiceUtils.NoData },
        { "status_code 0 with null data", FakeReply.Json(200, "{\"status_code\":0,\"data\":null}"), ComplianceServiceUtils.NullData },
        { "status_code 0 with data that is no object", FakeReply.Json(200, "{\"status_code\":0,\"data\":[1]}"), ComplianceServiceUtils.DataNotAnObject },
        { "data without a pin", FakeReply.Json(200, "{\"status_code\":0,\"data\":{}}"), ComplianceService.NoPin },
        { "data with an empty pin", FakeReply.Json(200, "{\"status_code\":0,\"data\":{\"pin\":\"\",\"app_id\":1}}"), ComplianceService.NoPin },
        { "data with a null pin", FakeReply.Json(200, "{\"status_code\":0,\"data\":{\"pin\":null}}"), ComplianceService.NoPin },
        { "a non-zero status_code without error data", FakeReply.Json(409, "{\"status_code\":409}"), ComplianceServiceUtils.NoErrorData },
        { "neither status_code nor error data", FakeReply.Json(200, "{\"data\":{\"pin\":\"1\"}}"), ComplianceServiceUtils.NoErrorData },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_reply_that_is_no_pin_fails_with_4999_naming_the_case(string name, FakeReply reply, string message)
    {
        fake.Script("POST", PinPath, reply);

        var task = client.PlayerGeneratePin(null);
        var result = rig.Await(task);

        // The task itself must succeed, so that callers find the failure in the result and need
        // not catch anything.
        Assert.True(task.IsCompletedSuccessfully, name);
        Assert.False(result.IsSuccessful, name);
        Assert.Equal((4999, ComplianceServiceErrorCategory.Unknown), (result.ErrorValue.Code, result.ErrorValue.Category));
        // Compared by its start, because the parse cases expect a fixed prefix that ends in a
        // colon, with details free to follow.
        Assert.StartsWith(message, result.ErrorValue.Message, StringComparison.Ordinal);
        // One case sends 123456 as a number where text is expected. The parse error must not
        // repeat that pin in the result's text, which may end up in logs.
        Assert.DoesNotContain("123456", result.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void No_web_response_at_all_fails_with_4999()
    {
        // A second rig whose service address refuses connections. It has its own client, so it
        // needs its own session before the call.
        using var offline = new ServiceRig(fake, settings => settings.QuorvelServiceUrl = FakeServer.RefusedUrl("/"));
        offline.Client.SetSession(ServiceRig.SignedIn("user-token", Player));

        var result = offline.Await(new ComplianceService(offline.Client).PlayerGeneratePin(null));

        Assert.Equal(new ComplianceErrorData(4999, ComplianceServiceErrorCategory.Unknown, ComplianceServiceUtils.NoResponse, null), result.ErrorValue);
    }

    [Fact]
    public async Task Canceled_and_faulted_request_tasks_become_4999_results()
    {
        // Calls the parser directly with request tasks that never produced a result; both have to
        // come back as ordinary failed results instead of rethrowing on await.
        var canceled = await ComplianceServiceUtils.ParseComplianceResponse(
            Task.FromCanceled<ServiceClientResult<string>>(new CancellationToken(true)), PlayerGeneratePinResponse.Parse);
        var boom = new InvalidOperationException("boom");
        var faulted = await ComplianceServiceUtils.ParseComplianceResponse(Task.FromException<ServiceClientResult<string>>(boom), PlayerGeneratePinResponse.Parse);

        Assert.Equal(new ComplianceErrorData(4999, ComplianceServiceErrorCategory.Unknown, "Task was canceled.", null), canceled.ErrorValue);
        Assert.Equal(new ComplianceErrorData(4999, ComplianceServiceErrorCategory.Unknown, "Task was faulted.", null), faulted.ErrorValue);
        // The message is a fixed text, so the original exception has to stay reachable through
        // ErrorInfo.
        Assert.Same(boom, faulted.ErrorInfo!.Exception);
    }

    /// <summary>
    /// The two wrong pairings of authentication and argument. With user authentication even the
    /// session's own player id is refused, as the player must be left out; with internal
    /// authentication there is no player to fall back on, so an id is required.
    /// </summary>
    public static TheoryData<string, bool, long?> Refusals => new()
    {
        { "user authentication with a player id", false, Player },
        { "internal authentication without a player id", true, null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_call_the_authentication_does_not_allow_is_refused_with_4998_and_sends_nothing(string name, bool internalAuth, long? player)
    {
        if (internalAuth)
        {
            rig.Client.SetInternalAuth();
        }

        var result = ServiceRig.Done(client.PlayerGeneratePin(player is null ? null : new Pid(player.Value)));

        Assert.Equal((4998, ComplianceServiceErrorCategory.Precondition, "PreconditionFailure"), (result.ErrorValue.Code, result.ErrorValue.Category, result.ErrorValue.Message));
        Assert.StartsWith("Precondition Failed!", result.ErrorValue.Details, StringComparison.Ordinal);
        // An empty request list shows that the check comes before any network traffic.
        Assert.Empty(fake.Requests);
        // The name is there to label the case in the test output; the discard counts as a use of
        // the parameter.
        _ = name;
    }

    [Fact]
    public void With_internal_authentication_the_given_player_is_asked_for()
    {
        // Player 777 differs from the signed-in 4242, so a request on this path proves that the
        // argument was used and not the earlier session.
        compliance.Serve(777);
        rig.Client.SetInternalAuth();

        var result = rig.Await(client.PlayerGeneratePin(new Pid(777)));

        Assert.Equal(compliance.PinsIssued(777).Single(), result.SuccessValue.Pin);
        // Internal authentication shows in the auth-type header, where the user call above is
        // checked by its Authorization token.
        Assert.Equal("app", Assert.Single(fake.RequestsTo("POST", compliance.PinPath(777))).Header("auth-type"));
    }
}
