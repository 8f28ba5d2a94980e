/*
 * Gives the login wrapper answers chosen by the test in place of a real sign-in. A test fills
 * Recoveries or Logins with delegates, usually from Succeeds, Fails, Throws or Faults, before the
 * call that should use them. RecoverWithCredentials and Login(bool) note the call and hand their
 * own queue to Answer, which runs the next delegate and saves a successful account. Account reads
 * the same store, so it follows what Answer saved.
 */
using Quorvel.Authentication;
using Quorvel.Authentication.Impl;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Game.Tests.Startup.Support;

/// <summary>
/// A sign-in flow that answers the login wrapper's two calls from scripts, in order, and keeps each call
/// ("recover 7:[secret]", "login"); a success is stored in the account store, as the real flow does. Without a
/// script a call never completes: a login still on its way. Every other operation is not the wrapper's and throws.
/// </summary>
internal sealed class ScriptedFlow(AccountStoreBase accounts) : AuthenticationFlowBase
{
    /// <summary>
    /// Holds delegates and not tasks, so an answer is made only when its call arrives. The two
    /// queues are independent; the order between recoveries and logins is visible in Calls.
    /// </summary>
    public Queue<Func<Task<Result<AccountDetails, LoginErrorInfo>>>> Recoveries { get; } = new();

    public Queue<Func<Task<Result<AccountDetails, LoginErrorInfo>>>> Logins { get; } = new();

    public List<string> Calls { get; } = [];

    public override IReadOnlyList<LoginChannelBase> LoginChannels => throw new NotSupportedException();

    public override AccountDetails? Account => accounts.GetLastUsedAccount();

    /// <summary>
    /// The task is already complete, so Answer runs through to its end without waiting for a frame
    /// or another thread.
    /// </summary>
    public static Func<Task<Result<AccountDetails, LoginErrorInfo>>> Succeeds(AccountDetails account) =>
        () => Task.FromResult(Result<AccountDetails, LoginErrorInfo>.Success(account));

    public static Func<Task<Result<AccountDetails, LoginErrorInfo>>> Fails(LoginError error, LoginCredentials? credentials = null) =>
        () => Task.FromResult(Result<AccountDetails, LoginErrorInfo>.Error(new LoginErrorInfo(error, credentials)));

    /// <summary>
    /// Throws when the delegate is run. Answer is async, so the caller still gets a faulted task
    /// and not an exception from the call itself.
    /// </summary>
    public static Func<Task<Result<AccountDetails, LoginErrorInfo>>> Throws(string message) => () => throw new InvalidOperationException(message);

    public static Func<Task<Result<AccountDetails, LoginErrorInfo>>> Faults(string message) =>
        () => Task.FromException<Result<AccountDetails, LoginErrorInfo>>(new InvalidOperationException(message));

    public override Task<Result<AccountDetails, LoginErrorInfo>> RecoverWithCredentials(InstallCredentials? installCredentials)
    {
        // Null credentials are noted as "recover :".
        Calls.Add($"recover {installCredentials?.Identifier}:{installCredentials?.Secret}");
        return Answer(Recoveries);
    }

    /// <summary>
    /// The only Login overload that is scripted; the flag changes the noted text but not the queue
    /// used.
    /// </summary>
    public override Task<Result<AccountDetails, LoginErrorInfo>> Login(bool frictionlessRecover)
    {
        Calls.Add(frictionlessRecover ? "login frictionless" : "login");
        return Answer(Logins);
    }

    public override Task<Result<AccountDetails, LoginErrorInfo>> Login(AccountDetails? accountDetails) => throw new NotSupportedException();

    public override Task<Result<AccountDetails, LoginErrorInfo>> Login(AuthenticationMethod authMethod, bool createGameAccountIfNotFound) => throw new NotSupportedException();

    public override Task<Result<AccountDetails, LoginErrorInfo>> Login(SsoToken? ssoToken, bool createGameAccountIfNotFound) => throw new NotSupportedException();

    public override Task<Result<AccountDetails, LoginErrorInfo>> Login(LoginCredentials? loginCredentials, bool createGameAccountIfNotFound) => throw new NotSupportedException();

    public override Task<Result<AccountDetails, LoginErrorInfo>> LoginNew(bool frictionlessRecover) => throw new NotSupportedException();

    public override Task<Result<AccountDetails, LoginErrorInfo>> LoginExisting() => throw new NotSupportedException();

    public override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> Attach(AuthenticationMethod authMethod) => throw new NotSupportedException();

    public override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> Attach(SsoToken? ssoToken) => throw new NotSupportedException();

    public override Task<Result<AccountDetails, ImpersonateError>> Impersonate(AccountImpersonated? impersonated) => throw new NotSupportedException();

    public override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> UpdateEmail() => throw new NotSupportedException();

    public override Task<Result<AccountDetails, VerifyErrorInfo>> VerifyAccount() => throw new NotSupportedException();

    public override Task<Result<LogoutError>> Logout() => throw new NotSupportedException();

    /// <summary>
    /// The account store was passed in and is left alone.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
    }

    /// <summary>
    /// Shared by both scripted calls. With one delegate queued, the first call gets its answer and
    /// a second stays pending, because each delegate is used once.
    /// </summary>
    private async Task<Result<AccountDetails, LoginErrorInfo>> Answer(Queue<Func<Task<Result<AccountDetails, LoginErrorInfo>>>> script)
    {
        // Nobody holds the new completion source, so an empty queue gives a task that cannot
        // complete.
        var result = script.Count == 0 ? await new TaskCompletionSource<Result<AccountDetails, LoginErrorInfo>>().Task : await script.Dequeue()();
        // Saved before the result is returned, so a caller that sees the success already finds the
        // account in the store. A failure or an exception saves nothing.
        if (result.IsSuccessful) accounts.Save(result.SuccessValue);
        return result;
    }
}
