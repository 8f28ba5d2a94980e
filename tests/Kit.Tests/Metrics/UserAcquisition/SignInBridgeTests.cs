/*
 * Checks that the bridge hands each call to the wrapped flow and tells the tracker about
 * registrations only when an attachment succeeds. xUnit builds a new instance for each test, so
 * the flow, the tracker and the bridge between them start fresh. A test sets the flow's
 * AttachAnswer, calls the bridge, then compares the returned task and the call lists of both
 * doubles. The scripted answers are tasks that have already ended, so the tests need no awaiting.
 */
using Kit.Tests.Metrics.UserAcquisition.Support;
using Quorvel.Authentication;
using Quorvel.Authentication.Impl;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;
using Quorvel.Metrics.UserAcquisition.Authentication.Engine;
using AttachResult = Quorvel.Core.Util.Result<Quorvel.Authentication.AccountDetails, Quorvel.Core.Util.Either<Quorvel.Authentication.AttachConflict, Quorvel.Authentication.LoginErrorInfo>>;

namespace Kit.Tests.Metrics.UserAcquisition;

/// <summary>The sign-in bridge: registrations for attachments that succeed, everything else passed through.</summary>
public sealed class SignInBridgeTests
{
    private readonly ScriptedFlow flow = new();
    private readonly CountingTracker tracker = new();
    private readonly AuthenticationFlowUserAcquisitionBridge bridge;

    public SignInBridgeTests() => bridge = new AuthenticationFlowUserAcquisitionBridge(flow, tracker);

    /// <summary>
    /// Asserting completion first means GetResult can't block here: a bridge that put its answer
    /// off would fail with the message instead of hanging the run.
    /// </summary>
    private static T Ended<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, "the bridge should pass the answer on at once");
        return task.GetAwaiter().GetResult();
    }

    private static AttachResult Attached() => AttachResult.Success(new AccountDetails());

    /// <summary>
    /// The error side holds either an AttachConflict on the left or a LoginErrorInfo on the right;
    /// this refusal is the second kind.
    /// </summary>
    private static AttachResult Refused() =>
        AttachResult.Error(Either<AttachConflict, LoginErrorInfo>.Right(new LoginErrorInfo(LoginError.Unknown, null)));

    [Fact]
    public void An_attached_sign_in_token_reports_one_registration_per_method_in_its_set()
    {
        flow.AttachAnswer = Task.FromResult(Attached());
        // Two methods in one token, so a single Attach call must lead to two tracker calls, in the
        // order of this list.
        var token = new SsoToken("sso", DateTime.UtcNow, [AuthenticationMethod.Facebook, AuthenticationMethod.SignInWithGoogle]);

        var result = bridge.Attach(token);

        Assert.True(Ended(result).IsSuccessful);
        Assert.Equal(["OnRegistration Facebook", "OnRegistration SignInWithGoogle"], tracker.Calls);
    }

    [Fact]
    public void An_attached_method_reports_its_network()
    {
        flow.AttachAnswer = Task.FromResult(Attached());

        // The task is dropped on purpose of the check below: with a completed answer, the report
        // must be made before Attach returns. GooglePlayGames arrives as GoogleGames, so the
        // method is translated to a network and not merely printed.
        bridge.Attach(AuthenticationMethod.GooglePlayGames);

        Assert.Equal(["OnRegistration GoogleGames"], tracker.Calls);
    }

    [Fact]
    public void A_refused_attachment_reports_nothing_and_its_result_passes_unchanged()
    {
        // One instance is kept so that Assert.Same notices a result that was rebuilt with equal
        // content. Both Attach overloads must return it.
        var refused = Refused();
        flow.AttachAnswer = Task.FromResult(refused);

        Assert.Same(refused, Ended(bridge.Attach(new SsoToken("sso", DateTime.UtcNow, [AuthenticationMethod.Facebook]))));
        Assert.Same(refused, Ended(bridge.Attach(AuthenticationMethod.Facebook)));
        Assert.Empty(tracker.Calls);
    }

    [Fact]
    public void A_faulted_or_canceled_attachment_is_passed_on_as_such_and_reports_nothing()
    {
        flow.AttachAnswer = Task.FromException<AttachResult>(new InvalidOperationException("broken"));
        var faulted = bridge.Attach(AuthenticationMethod.Facebook);
        // The flow reads AttachAnswer at the moment of each call, so replacing it here leaves the
        // faulted task from the first call as it was.
        flow.AttachAnswer = Task.FromCanceled<AttachResult>(new CancellationToken(canceled: true));
        var canceled = bridge.Attach(AuthenticationMethod.Facebook);

        // Task.Exception wraps failures in an AggregateException; a single inner exception with
        // the same message shows that the fault was not nested or joined by another.
        Assert.Equal("broken", Assert.Single(faulted.Exception!.InnerExceptions).Message);
        Assert.True(canceled.IsCanceled);
        Assert.Empty(tracker.Calls);
    }

    [Fact]
    public void Every_other_operation_is_the_wrapped_flow_s_and_disposal_disposes_it_once()
    {
        var login = bridge.Login(frictionlessRecover: true);
        _ = bridge.LoginExisting();
        _ = bridge.Logout();
        bridge.Dispose();
        // Repeated on purpose: the expected list below holds just one "Dispose".
        bridge.Dispose();

        Assert.Same(flow.LoginAnswer, login);
        Assert.Equal(["Login True", "LoginExisting", "Logout", "Dispose"], flow.Calls);
        Assert.Same(flow.LoginChannels, bridge.LoginChannels);
        Assert.Empty(tracker.Calls);
    }

    /// <summary>
    /// Most operations go through Record, which notes the call and hands back a prepared task. The
    /// Attach overloads and UpdateEmail return AttachAnswer without a note, so a call list says
    /// nothing about them.
    /// </summary>
    private sealed class ScriptedFlow : AuthenticationFlowBase
    {
        public List<string> Calls { get; } = [];

        public Task<AttachResult> AttachAnswer { get; set; } = Task.FromResult(Attached());

        /// <summary>
        /// Stored once, so a test can compare the bridge's returned task with it by reference.
        /// </summary>
        public Task<Result<AccountDetails, LoginErrorInfo>> LoginAnswer { get; } = Task.FromResult(Result<AccountDetails, LoginErrorInfo>.Success(new AccountDetails()));

        public override IReadOnlyList<LoginChannelBase> LoginChannels { get; } = [];

        public override AccountDetails? Account => null;

        public override Task<Result<AccountDetails, LoginErrorInfo>> Login(bool frictionlessRecover) => Record("Login " + frictionlessRecover, LoginAnswer);

        public override Task<Result<AccountDetails, LoginErrorInfo>> Login(AccountDetails? accountDetails) => Record("Login account", LoginAnswer);

        public override Task<Result<AccountDetails, LoginErrorInfo>> Login(AuthenticationMethod authMethod, bool createGameAccountIfNotFound) => Record("Login method", LoginAnswer);

        public override Task<Result<AccountDetails, LoginErrorInfo>> Login(SsoToken? ssoToken, bool createGameAccountIfNotFound) => Record("Login token", LoginAnswer);

        public override Task<Result<AccountDetails, LoginErrorInfo>> Login(LoginCredentials? loginCredentials, bool createGameAccountIfNotFound) =>
            Record("Login credentials", LoginAnswer);

        public override Task<Result<AccountDetails, LoginErrorInfo>> LoginNew(bool frictionlessRecover) => Record("LoginNew", LoginAnswer);

        public override Task<Result<AccountDetails, LoginErrorInfo>> LoginExisting() => Record("LoginExisting", LoginAnswer);

        public override Task<AttachResult> Attach(AuthenticationMethod authMethod) => AttachAnswer;

        public override Task<AttachResult> Attach(SsoToken? ssoToken) => AttachAnswer;

        /// <summary>
        /// Throws at once instead of returning a faulted task, so a test that strays here fails at
        /// the call.
        /// </summary>
        public override Task<Result<AccountDetails, ImpersonateError>> Impersonate(AccountImpersonated? impersonated) => throw new NotSupportedException();

        public override Task<Result<AccountDetails, LoginErrorInfo>> RecoverWithCredentials(InstallCredentials? installCredentials) => Record("Recover", LoginAnswer);

        public override Task<AttachResult> UpdateEmail() => AttachAnswer;

        public override Task<Result<AccountDetails, VerifyErrorInfo>> VerifyAccount() => throw new NotSupportedException();

        public override Task<Result<LogoutError>> Logout() => Record("Logout", Task.FromResult(Result<LogoutError>.Success()));

        /// <summary>
        /// Adds an entry on each run, with no guard of its own, so a second disposal that got this
        /// far would show in Calls.
        /// </summary>
        protected override void Dispose(bool disposing) => Calls.Add("Dispose");

        private Task<T> Record<T>(string call, Task<T> answer)
        {
            Calls.Add(call);
            return answer;
        }
    }
}
