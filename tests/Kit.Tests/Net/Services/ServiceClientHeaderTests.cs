/*
 * Checks the headers, path and body that the service client puts on the wire, as recorded by a
 * fake server. The constructor clears the shared server and opens a rig for it; a test then sets
 * up the authorisation it needs, awaits a request and reads Last. RequestString and RequestJson
 * add authorisation and replace the shared headers of the caller, whereas SimpleRequestString
 * sends no authorisation and lets the caller's app-id stand.
 */
using Kit.Tests.Core;
using Quorvel.Core.Net;
using Quorvel.Drak.Services.Common;
using ServiceFake;

namespace Kit.Tests.Net.Services;

// Engine routines run on one process-wide runner, so the fake-server tests share the non-parallel collection.
[Collection(ProcessWideStateCollection.Name)]
public sealed class ServiceClientHeaderTests : IClassFixture<FakeServerFixture>, IDisposable
{
    private readonly FakeServer fake;
    private readonly ServiceRig rig;

    /// <summary>
    /// Runs before each test, since xUnit makes a new instance every time, while the server lives
    /// as long as the fixture. Clearing it first keeps Last from showing a request of an earlier
    /// test.
    /// </summary>
    public ServiceClientHeaderTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        fake.ClearRequests();
        fake.Default(FakeReply.Envelope());
        rig = new ServiceRig(fake);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Read this after awaiting a request; with nothing recorded the index throws. It is looked up
    /// anew on each access, so it moves on with every call.
    /// </summary>
    private RecordedRequest Last => fake.Requests[^1];

    [Fact]
    public void Without_a_session_the_shared_headers_carry_no_authorisation()
    {
        var result = rig.Await(rig.Client.RequestString("/headers/none", WebMethod.Post, "{\"a\":1}"));
        Assert.True(result.IsSuccessful, result.ToString());

        var seen = Last;
        Assert.Equal("/headers/none", seen.Path);
        Assert.Equal(ServiceRig.AppId, seen.Header("app-id"));
        Assert.Equal("3", seen.Header("client-id"));
        // Compares just the start, which leaves room for a charset after the media type.
        Assert.StartsWith("application/json", seen.Header("Content-Type"));
        Assert.Null(seen.Header("Authorization"));
        Assert.Null(seen.Header("network-id"));
        Assert.Null(seen.Header("auth-type"));
        Assert.Null(seen.Header("Yelmt-App-Load-Id"));
        Assert.Null(seen.Header("Content-Encoding"));
    }

    [Fact]
    public void User_session_adds_token_and_network_and_the_app_load_id_goes_with_every_request()
    {
        rig.Client.SetSession(ServiceRig.SignedIn("tok-abc"));
        // The number is larger than 32 bits can hold, so it must travel as a long all the way.
        rig.Client.SetYelmtAppLoadId(9_000_000_001);
        Assert.True(rig.Client.HasUserAuth);

        rig.Await(rig.Client.RequestString("/headers/user", WebMethod.Post, "{}"));
        Assert.Equal("token tok-abc", Last.Header("Authorization"));
        Assert.Equal("47", Last.Header("network-id"));
        Assert.Equal("9000000001", Last.Header("Yelmt-App-Load-Id"));
        Assert.Null(Last.Header("auth-type"));

        // Setting null removes the header from later requests instead of sending an empty one.
        rig.Client.SetYelmtAppLoadId(null);
        rig.Await(rig.Client.RequestString("/headers/user", WebMethod.Post, "{}"));
        Assert.Null(Last.Header("Yelmt-App-Load-Id"));
    }

    [Fact]
    public void Internal_auth_sends_the_app_type_and_no_player_token()
    {
        // The user session is set first to show that internal auth displaces it: token and
        // network-id disappear and HasUserAuth turns false.
        rig.Client.SetSession(ServiceRig.SignedIn());
        rig.Client.SetInternalAuth();
        Assert.False(rig.Client.HasUserAuth);
        Assert.True(rig.Client.HasInternalAuth);

        rig.Await(rig.Client.RequestString("/headers/internal", WebMethod.Post, "{}"));
        Assert.Equal("app", Last.Header("auth-type"));
        Assert.Null(Last.Header("Authorization"));
        Assert.Null(Last.Header("network-id"));
    }

    [Fact]
    public void Override_session_authorises_without_a_stored_one()
    {
        // The session is passed for this one call, so the client must not have stored it
        // afterwards.
        rig.Await(rig.Client.RequestString("/headers/override", WebMethod.Post, "{}", ServiceRig.SignedIn("tok-over"), null));
        Assert.Equal("token tok-over", Last.Header("Authorization"));
        Assert.False(rig.Client.HasUserAuth);
    }

    [Fact]
    public void Authorised_path_replaces_the_callers_shared_headers_and_leaves_its_map_alone()
    {
        rig.Client.SetSession(ServiceRig.SignedIn("tok-real"));
        // The first three entries clash with headers the client sets itself and must lose; the
        // last two must pass through. Writing "authorization" in lower case shows that the clash
        // is found regardless of case.
        var headers = new Dictionary<string, string>
        {
            ["app-id"] = "someone-else",
            ["authorization"] = "token forged",
            ["network-id"] = "1",
            ["X-Trace"] = "t1",
            ["Content-Type"] = "text/plain",
        };
        // A copy taken before the call, because comparing the map with itself would hide a change
        // made to it.
        var before = new Dictionary<string, string>(headers);

        rig.Await(rig.Client.RequestString("/headers/caller", WebMethod.Post, "{}", null, null, headers));
        Assert.Equal(ServiceRig.AppId, Last.Header("app-id"));
        Assert.Equal("token tok-real", Last.Header("Authorization"));
        Assert.Equal("47", Last.Header("network-id"));
        Assert.Equal("t1", Last.Header("X-Trace"));
        Assert.Equal("text/plain", Last.Header("Content-Type"));
        Assert.Equal(before, headers);
    }

    [Fact]
    public void Plain_request_keeps_the_callers_app_id_and_never_authorises()
    {
        rig.Client.SetSession(ServiceRig.SignedIn());
        var headers = new Dictionary<string, string> { ["app-id"] = "other-app" };
        // The cast picks the overload that takes parameters over the one that takes a text; a bare
        // null would fit both.
        rig.Await(rig.Client.SimpleRequestString("/headers/plain", WebMethod.Post, (IDictionary<string, object?>?)null, headers));
        Assert.Equal("other-app", Last.Header("app-id"));
        Assert.Null(Last.Header("Authorization"));
        Assert.Equal("3", Last.Header("client-id"));

        // Without headers from the caller, the client's own app-id is sent.
        rig.Await(rig.Client.SimpleRequestString("/headers/plain", WebMethod.Post, (IDictionary<string, object?>?)null, null));
        Assert.Equal(ServiceRig.AppId, Last.Header("app-id"));
    }

    /// <summary>
    /// Paths with and without a leading slash reach the same address. Just one slash is taken off,
    /// so //double still arrives with two.
    /// </summary>
    [Theory]
    [InlineData("/track/events", "/track/events")]
    [InlineData("track/events", "/track/events")]
    [InlineData("//double", "//double")]
    [InlineData("/", "/")]
    public void One_leading_slash_is_dropped(string uri, string path)
    {
        rig.Await(rig.Client.RequestString(uri, WebMethod.Post, "{}"));
        Assert.Equal(path, Last.Path);
    }

    [Fact]
    public void Get_never_sends_a_body()
    {
        // A text is passed on purpose: for GET it is dropped, and the Content-Type goes with it.
        rig.Await(rig.Client.RequestString("/headers/get", WebMethod.Get, "{\"ignored\":true}"));
        Assert.Equal("GET", Last.Method);
        Assert.Empty(Last.Body);
        Assert.Null(Last.Header("Content-Type"));
    }

    [Fact]
    public void Params_are_sent_as_json()
    {
        // The null entry must be sent as a JSON null and not left out, and the members keep the
        // order in which they were added.
        var parameters = new Dictionary<string, object?> { ["b"] = 2L, ["a"] = null, ["s"] = "x" };
        var result = rig.Await(rig.Client.RequestJson("/headers/params", WebMethod.Put, parameters));
        Assert.Equal("{\"b\":2,\"a\":null,\"s\":\"x\"}", Last.BodyText);
        Assert.Equal("PUT", Last.Method);
        // Whole numbers in an untyped JSON object are read as long, hence the L.
        Assert.Equal(200L, result.ResponseValue["http_code"]);
    }
}
