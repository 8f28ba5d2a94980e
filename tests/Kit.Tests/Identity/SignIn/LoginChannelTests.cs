/*
 * Checks the wrapper that tracks a login channel, the logout that follows a failed sign-in, and
 * the way a context holds its channels. LoginChannelTracked passes calls on to a ScriptedChannel
 * and records a step for the submit and, where there is one to report, for the outcome; the tests
 * read these from rig.Steps. The logout helper is called directly with finished results, and the
 * last tests build contexts and flows from the rig's channel list.
 */
using Quorvel.Authentication;
using Quorvel.Authentication.Impl;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity.SignIn;

public sealed class LoginChannelTests : IDisposable
{
    private readonly SignInRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// One wrapper serves both calls, and the step name tells the plain login from the frictionless
    /// one. The fail detail is the type name of the error info, not the failure value, so renaming
    /// or moving that type breaks this expectation.
    /// </summary>
    [Fact]
    public void A_tracked_channel_reports_its_submit_and_outcome_and_passes_the_result_unchanged()
    {
        var channel = new ScriptedChannel(AuthenticationMethod.Line);
        var tracked = new LoginChannelTracked(channel, rig.Tracking);

        var login = SignInRig.Done(tracked.Login());
        Assert.Equal("ext-id", login.SuccessValue.Identifier);

        channel.LoginAnswer = () => ScriptedChannel.Failing(LoginChannelFailure.ResponseParsing);
        var failed = SignInRig.Done(tracked.LoginFrictionless());
        Assert.Equal(LoginChannelFailure.ResponseParsing, failed.ErrorValue.LoginChannelFailure);

        Assert.Equal(
        [
            "line/connect/submit/-/4", "line/connect/success/-/5",
            "line/connect_frictionless/submit/-/4", "line/connect_frictionless/fail/Quorvel.Authentication.Impl.LoginChannelErrorInfo/5",
        ], rig.Steps);
    }

    /// <summary>
    /// Cancelling a logout means the player stays connected, which is tracked as a second step
    /// under connect. The other logout leaves its submit step alone, hence three steps for two
    /// calls.
    /// </summary>
    [Fact]
    public void A_cancelled_logout_reports_the_connect_state_and_other_errors_nothing()
    {
        var channel = new ScriptedChannel(AuthenticationMethod.Steam)
        {
            LogoutAnswer = () => Task.FromResult(Result<LoginChannelErrorInfo>.Error(new LoginChannelErrorInfo(LoginChannelFailure.Canceled, null))),
        };
        var tracked = new LoginChannelTracked(channel, rig.Tracking);
        SignInRig.Done(tracked.Logout());
        // This error has a message but a null value, so the wrapper has to cope with a failure
        // that carries no LoginChannelErrorInfo.
        channel.LogoutAnswer = () => Task.FromResult(Result<LoginChannelErrorInfo>.Error(new ErrorInfo<LoginChannelErrorInfo>(null!, "no record")));
        SignInRig.Done(tracked.Logout());
        Assert.Equal(["steam_auth/logout/submit/-/16", "steam_auth/connect/cancel/-/4", "steam_auth/logout/submit/-/16"], rig.Steps);
    }

    /// <summary>
    /// The exception travels in the returned task, wrapped in an AggregateException, so the test
    /// looks at InnerException instead of awaiting. The submit step is written before the channel
    /// answers and therefore remains without an outcome.
    /// </summary>
    [Fact]
    public void A_faulted_channel_task_is_passed_on_and_not_reported()
    {
        var boom = new InvalidOperationException("bridge down");
        var channel = new ScriptedChannel(AuthenticationMethod.Line) { LoginAnswer = () => Task.FromException<Result<LoginCredentials, LoginChannelErrorInfo>>(boom) };
        var task = new LoginChannelTracked(channel, rig.Tracking).Login();
        Assert.Same(boom, task.Exception!.InnerException);
        Assert.Equal(["line/connect/submit/-/4"], rig.Steps);
    }

    /// <summary>
    /// The open TaskCompletionSource holds the logout back, which shows that the result waits for
    /// it. The logout then fails too, but its error must not replace "sign-in failed".
    /// </summary>
    [Fact]
    public void A_failure_waits_for_the_channels_logout_and_keeps_its_own_error()
    {
        var logout = new TaskCompletionSource<Result<LoginChannelErrorInfo>>();
        var channel = new ScriptedChannel(AuthenticationMethod.Line) { LogoutAnswer = () => logout.Task };
        var failure = Task.FromResult(Result<int, string>.Error("sign-in failed"));

        var ensured = AuthenticationFlowUtils.EnsureChannelLogoutOnFailure(failure, channel);
        Assert.Equal(1, channel.Logouts);
        Assert.False(ensured.IsCompleted);
        logout.SetResult(Result<LoginChannelErrorInfo>.Error(new LoginChannelErrorInfo(LoginChannelFailure.Unknown, null)));
        Assert.Equal("sign-in failed", SignInRig.Done(ensured).ErrorValue);

        // Neither a success nor a failure without a channel causes a logout, so the count stays at
        // 1.
        Assert.Equal(5, SignInRig.Done(AuthenticationFlowUtils.EnsureChannelLogoutOnFailure(Task.FromResult(Result<int, string>.Success(5)), channel)).SuccessValue);
        Assert.Equal("x", SignInRig.Done(AuthenticationFlowUtils.EnsureChannelLogoutOnFailure(Task.FromResult(Result<int, string>.Error("x")), null)).ErrorValue);
        Assert.Equal(1, channel.Logouts);
    }

    [Fact]
    public void The_context_wraps_each_channel_in_order_and_refuses_two_of_one_method()
    {
        rig.Channels.Add(new ScriptedChannel(AuthenticationMethod.Line));
        rig.Channels.Add(new ScriptedChannel(AuthenticationMethod.Steam));
        var context = rig.Context;
        Assert.Equal([AuthenticationMethod.Line, AuthenticationMethod.Steam], context.LoginChannels.Select(c => c.AuthenticationMethod));
        Assert.All(context.LoginChannels, c => Assert.IsType<LoginChannelTracked>(c));
        Assert.Same(context.LoginChannels[1], context.LoginChannelsByAuthMethod[AuthenticationMethod.Steam]);

        // The context above was built with two channels. A new flow reads the list again, now with
        // Line in it twice, and the lookup by method cannot hold both.
        rig.Channels.Add(new ScriptedChannel(AuthenticationMethod.Line));
        Assert.Throws<ArgumentException>(() => rig.NewFlow());
    }

    [Fact]
    public void With_the_registered_empty_list_no_channel_is_found()
    {
        var flow = rig.NewFlow();
        Assert.Empty(flow.LoginChannels);
        Assert.False(rig.Context.LoginChannelsByAuthMethod.ContainsKey(AuthenticationMethod.Facebook));
    }
}
