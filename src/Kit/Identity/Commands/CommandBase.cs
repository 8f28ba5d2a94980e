using Quorvel.Authentication.Impl;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using Quorvel.Drak.Services.Messaging;

namespace Quorvel.Authentication.Command;

/// <summary>
/// One sign-in step, made with its arguments and run once against the flow's shared context. Failed
/// checks answer the command's precondition error; they never throw.
/// </summary>
public abstract class CommandBase<TSuccess, TError>
{
    private AuthenticationFlowContext? context;

    protected AuthenticationFlowContext? Context => context;

    protected AccountDetails? Account => context?.Account;

    protected AuthenticationFlowSettings? Settings => context?.Settings;

    protected AccountStoreBase? AccountStore => context?.AccountStore;

    protected SingularSsoTokenStoreBase? SsoTokenStore => context?.SsoTokenStore;

    protected IdentityServiceBase? IdentityService => context?.IdentityService;

    protected MessagingServiceBase? MessagingService => context?.MessagingService;

    protected AuthenticationFlowTrackingBase? Tracking => context?.Tracking;

    protected ServiceClientBase? ServiceClient => context?.ServiceClient;

    protected IReadOnlyList<LoginChannelBase>? LoginChannels => context?.LoginChannels;

    protected IReadOnlyDictionary<AuthenticationMethod, LoginChannelBase>? LoginChannelsByAuthMethod => context?.LoginChannelsByAuthMethod;

    protected bool Impersonating => context?.Impersonating ?? false;

    /// <summary>The completed task of this command's precondition error.</summary>
    protected abstract Task<Result<TSuccess, TError>> PreconditionErrorReturn { get; }

    /// <summary>Past the standard checks, so the context and its collaborators are there.</summary>
    protected AuthenticationFlowContext Ctx => context!;

    protected CommandLauncher Launcher => context!.CommandLauncher;

    /// <summary>The prompts of the application; the no-op ones when it gave none.</summary>
    protected AuthenticationFlowCallbacksBase Callbacks => context!.Settings.AuthFlowCallbacks;

    public Task<Result<TSuccess, TError>> Execute(AuthenticationFlowContext? context)
    {
        this.context = context;
        if (!CheckStandardPreconditions())
        {
            return PreconditionErrorReturn;
        }

        try
        {
            return OnExecute();
        }
        catch (Exception e)
        {
            // A command's own fault ends its task, never the caller.
            return Task.FromException<Result<TSuccess, TError>>(e);
        }
    }

    protected abstract Task<Result<TSuccess, TError>> OnExecute();

    protected static Task<Result<TSuccess, TError>> Done(Result<TSuccess, TError> result) => Task.FromResult(result);

    /// <summary>The failure of an identity call: its category, message and detail, and the error record itself.</summary>
    protected static IdentityFailure FailureOf<T>(Result<T, IdentityServiceError> result) => IdentityFailure.Of(result.ErrorInfo);

    protected static IdentityFailure FailureOf(Result<IdentityServiceError> result) => IdentityFailure.Of(result.ErrorInfo);

    protected static SecurityChallengeInfo? ChallengeOf(IdentityFailure failure) => failure.Challenge();

    private bool CheckStandardPreconditions()
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(context, "context");
        checks.False(context?.IsDisposed ?? true, "IsDisposed");
        return checks.IsSuccessful;
    }
}
