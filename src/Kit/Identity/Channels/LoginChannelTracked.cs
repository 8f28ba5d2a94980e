/*
 * Wraps another login channel so that login, frictionless login and logout each leave a submit
 * step before they start and an outcome step once they finish. The three calls share one path:
 * Tracked sends the submit, runs the wrapped call, hands its result to Report and returns that
 * same result. The properties are read from the wrapped channel and track nothing.
 */
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Impl;

/// <summary>A channel whose every step is reported to the sign-in step tracking; its results pass unchanged.</summary>
public class LoginChannelTracked : LoginChannelBase
{
    private readonly LoginChannelBase channel;
    private readonly AuthenticationFlowTrackingBase tracking;

    public LoginChannelTracked(LoginChannelBase channel, AuthenticationFlowTrackingBase tracking)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentNullException.ThrowIfNull(tracking);
        this.channel = channel;
        this.tracking = tracking;
    }

    public override AuthenticationMethod AuthenticationMethod => channel.AuthenticationMethod;

    public override bool SupportsFrictionless => channel.SupportsFrictionless;

    public override Task<bool> IsAuthenticated => channel.IsAuthenticated;

    public override Task<Result<LoginCredentials, LoginChannelErrorInfo>> Login() => Tracked(TrackFlowState.Connect, channel.Login);

    public override Task<Result<LoginCredentials, LoginChannelErrorInfo>> LoginFrictionless() =>
        Tracked(TrackFlowState.ConnectFrictionless, channel.LoginFrictionless);

    public override Task<Result<LoginChannelErrorInfo>> Logout() => Tracked(TrackFlowState.Logout, channel.Logout);

    /// <summary>
    /// The constraint lets one method serve both result shapes: Report needs only the error side,
    /// while the caller gets its own T back, credentials included.
    /// </summary>
    private Task<T> Tracked<T>(TrackFlowState state, Func<Task<T>> step)
        where T : Result<LoginChannelErrorInfo>
    {
        var method = channel.AuthenticationMethod;
        tracking.FlowStep(method, state, TrackPromptAction.Submit);
        return step().CallbackOrForwardErrors(task =>
        {
            Report(method, state, task.Result);
            return task.Result;
        });
    }

    /// <summary>
    /// A failed result that holds no error object gets no outcome step, only the submit sent
    /// before.
    /// </summary>
    private void Report(AuthenticationMethod method, TrackFlowState state, Result<LoginChannelErrorInfo> result)
    {
        if (result.IsSuccessful)
        {
            tracking.FlowStep(method, state, TrackPromptAction.Success);
        }
        else if (result.ErrorInfo?.Error is { } error)
        {
            if (error.LoginChannelFailure == LoginChannelFailure.Canceled)
            {
                // The state is Connect here whatever step ran, so a cancelled LoginFrictionless
                // shows Submit under ConnectFrictionless and Cancel under Connect.
                tracking.FlowStep(method, TrackFlowState.Connect, TrackPromptAction.Cancel);
            }
            else
            {
                tracking.FlowStep(method, state, TrackPromptAction.Fail, error.ToString());
            }
        }
    }
}
