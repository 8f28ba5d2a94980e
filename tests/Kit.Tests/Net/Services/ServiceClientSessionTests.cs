/*
 * Checks how the service client moves between having no session, being ready and being expired, as
 * seen through its events and the task from WaitForReady. Every test gets a new rig, whose client
 * reports into the events list; the fake server behind it is shared by the class. Tests drive the
 * client with SetSession and the session's SetToken, or send a request that the fake answers with
 * an error, then compare the list in exact order. Many clear the list after the setup so that only
 * the step under test is left in it.
 */
using Kit.Tests.Core;
using Quorvel.Core.Net;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using ServiceFake;

namespace Kit.Tests.Net.Services;

[Collection(ProcessWideStateCollection.Name)]
public sealed class ServiceClientSessionTests : IClassFixture<FakeServerFixture>, IDisposable
{
    private readonly FakeServer fake;
    private readonly ServiceRig rig;
    private readonly List<string> events = [];

    public ServiceClientSessionTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        // The server outlives a single test, so requests recorded by earlier tests are dropped
        // before this one starts.
        fake.ClearRequests();
        fake.Default(FakeReply.Envelope());
        fake.Route("POST", "/expired", Forbidden("pbr.auth.Expired"));
        rig = new ServiceRig(fake);
        // Subscribed before any test touches the session, so these handlers run ahead of those a
        // test adds later; the expected orders rely on that.
        rig.Client.SessionIsSet += (_, _) => events.Add("set");
        // A wrong sender yields a different text, so each comparison that expects "ready" also
        // checks who raised it.
        rig.Client.Ready += (sender, _) => events.Add(sender == rig.Client ? "ready" : "ready from a stranger");
        rig.Client.SessionExpired += (_, _) => events.Add("expired");
    }

    public void Dispose() => rig.Dispose();

    private static FakeReply Forbidden(string category, string message = "x") =>
        FakeReply.ErrorEnvelope(403, 1, "forbidden").WithHeader("ERROR-CATEGORY", category).WithHeader("ERROR-MESSAGE", message);

    /// <summary>
    /// Steps frames on the test thread until the reply is in, so a test can compare the events as
    /// soon as this returns.
    /// </summary>
    private ServiceClientResult<string> Send(string path) => rig.Await(rig.Client.RequestString(path, WebMethod.Post, "{}"));

    [Fact]
    public void Session_with_a_token_is_set_then_ready()
    {
        var wait = rig.Client.WaitForReady()!;
        Assert.False(wait.IsCompleted);
        // Runs after the constructor's "ready" handler and records the state of the wait at that
        // moment: the task must already be complete while Ready is being raised.
        rig.Client.Ready += (_, _) => events.Add("wait done: " + wait.IsCompleted);

        rig.Client.SetSession(ServiceRig.SignedIn());
        Assert.Equal(["set", "ready", "wait done: True"], events);
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Same(wait, rig.Client.WaitForReady());
    }

    [Fact]
    public void Session_without_a_token_is_ready_once_its_token_comes()
    {
        var session = new ServiceSession(null, new Yelmid(7), Snid.YelmisGameAccount, new Snuid("7"), null);
        rig.Client.SetSession(session);
        Assert.Equal(["set"], events);
        Assert.False(rig.Client.WaitForReady()!.IsCompleted);

        session.SetToken("late-token", DateTime.UtcNow.AddHours(1));
        Assert.Equal(["set", "ready"], events);
        Assert.True(rig.Client.WaitForReady()!.IsCompleted);

        // A refresh announces readiness again although the wait has long been complete, so Ready
        // listeners must cope with repeated calls.
        session.SetToken("refreshed", DateTime.UtcNow.AddHours(2));
        Assert.Equal(["set", "ready", "ready"], events);
    }

    [Fact]
    public void Clearing_the_session_leaves_the_wait_as_it_was()
    {
        rig.Client.SetSession(ServiceRig.SignedIn());
        var wait = rig.Client.WaitForReady();
        // A completed wait therefore does not prove that a session is still there; HasUserAuth and
        // Session do.
        rig.Client.SetSession(null);
        Assert.Same(wait, rig.Client.WaitForReady());
        Assert.False(rig.Client.HasUserAuth);
        Assert.Null(rig.Client.Session);
    }

    [Fact]
    public void A_replaced_sessions_token_no_longer_announces_readiness()
    {
        var old = ServiceRig.SignedIn("old");
        rig.Client.SetSession(old);
        rig.Client.SetSession(ServiceRig.SignedIn("new"));
        events.Clear();

        // The client must stop following the token of a session once it is replaced, or this
        // refresh would add a "ready".
        old.SetToken("old-refreshed", DateTime.UtcNow.AddHours(1));
        Assert.Empty(events);
        Assert.Equal("new", rig.Client.Session!.Token);
    }

    [Fact]
    public void Losing_user_auth_makes_the_wait_wait_again()
    {
        var session = ServiceRig.SignedIn();
        rig.Client.SetSession(session);
        var first = rig.Client.WaitForReady()!;
        rig.Client.SetInternalAuth();
        // With internal auth in force, a new token on the former session must not complete the
        // second wait.
        session.SetToken("again", DateTime.UtcNow.AddHours(1));
        var second = rig.Client.WaitForReady()!;
        Assert.True(first.IsCompleted);
        Assert.NotSame(first, second);
        Assert.False(second.IsCompleted);
    }

    [Fact]
    public void Throwing_listener_does_not_stop_the_others()
    {
        // Sits between the constructor's handler and the next one. A plain multicast call would
        // end at this exception, and "after the thrower" would be missing from the list.
        rig.Client.Ready += (_, _) => throw new InvalidOperationException("a listener's own failure");
        rig.Client.Ready += (_, _) => events.Add("after the thrower");
        rig.Client.SetSession(ServiceRig.SignedIn());
        Assert.Equal(["set", "ready", "after the thrower"], events);
        Assert.True(rig.Client.WaitForReady()!.IsCompleted);
    }

    [Fact]
    public void Expiry_is_raised_once_per_readiness()
    {
        var session = ServiceRig.SignedIn();
        rig.Client.SetSession(session);
        events.Clear();

        // Two refusals give one "expired". The new token then brings "ready" and arms the event
        // again, so the next two refusals add just one more.
        var first = Send("/expired");
        Send("/expired");
        Assert.Equal(["expired"], events);
        Assert.Equal(403, first.Response!.Status);
        Assert.Equal("token tok-123", fake.Requests[^1].Header("Authorization"));

        session.SetToken("fresh", DateTime.UtcNow.AddHours(1));
        Send("/expired");
        Send("/expired");
        Assert.Equal(["expired", "ready", "expired"], events);
    }

    /// <summary>
    /// Letter case is ignored in both headers. The category pbr.auth.Exception counts only together
    /// with the account-not-found message, while the first three rows expire with an unrelated "x".
    /// </summary>
    public static TheoryData<string, string, bool> Categories => new()
    {
        { "pbr.auth.Expired", "x", true },
        { "PBR.AUTH.EXPIRED", "x", true },
        { "pbr.auth.NetworkTokenInvalid", "x", true },
        { "pbr.auth.Exception", "yelmis.account.accountNotFound", true },
        { "pbr.auth.Exception", "YELMIS.ACCOUNT.ACCOUNTNOTFOUND", true },
        { "pbr.auth.Exception", "something else", false },
        { "pbr.auth.Other", "x", false },
    };

    [Theory]
    [MemberData(nameof(Categories))]
    public void Expiry_needs_a_403_with_an_expiry_category(string category, string message, bool expired)
    {
        // A new path for each row keeps a route left on the shared server by another row from
        // answering.
        var path = "/category/" + Guid.NewGuid().ToString("N");
        fake.Route("POST", path, Forbidden(category, message));
        rig.Client.SetSession(ServiceRig.SignedIn());
        events.Clear();
        Send(path);
        Assert.Equal(expired ? ["expired"] : [], events);
    }

    [Fact]
    public void Other_statuses_plain_requests_and_no_session_never_expire()
    {
        fake.Route("POST", "/expired-401", FakeReply.ErrorEnvelope(401, 1, "no").WithHeader("ERROR-CATEGORY", "pbr.auth.Expired"));
        // No session is set yet, so even a 403 with an expiry category must stay silent.
        Send("/expired");
        Assert.Empty(events);

        rig.Client.SetSession(ServiceRig.SignedIn());
        events.Clear();
        Send("/expired-401");
        // Gets the same 403 as a normal request, but the simple form must not raise expiry. The
        // cast on null picks the overload.
        rig.Await(rig.Client.SimpleRequestString("/expired", WebMethod.Post, (IDictionary<string, object?>?)null, null));
        Assert.Empty(events);
    }

    [Fact]
    public void Request_started_before_the_last_readiness_never_expires()
    {
        // The delay holds the reply back until SetToken below has run, so a refusal that belongs
        // to the earlier token arrives after the newer readiness.
        fake.Route("POST", "/expired-slow", Forbidden("pbr.auth.Expired").After(TimeSpan.FromSeconds(0.3)));
        var session = ServiceRig.SignedIn();
        rig.Client.SetSession(session);
        var slow = rig.Client.RequestString("/expired-slow", WebMethod.Post, "{}");
        session.SetToken("refreshed", DateTime.UtcNow.AddHours(1));
        events.Clear();

        rig.Await(slow);
        Assert.Empty(events);
        // Shows that the silence above came from the request's start time: a request begun after
        // the refresh still expires the session.
        Send("/expired");
        Assert.Equal(["expired"], events);
    }
}
