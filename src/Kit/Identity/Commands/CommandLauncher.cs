/*
 * Builds a fresh command for each call and runs it against one shared flow context, so one command
 * can start another without handling the context itself. Arguments go to the command's constructor
 * and the context goes to Execute, which answers the precondition error when the context is null
 * or disposed and turns an exception thrown by OnExecute into a faulted task. What one step
 * stores, such as the current account, reaches the next through that context. Logout is the one
 * method that reshapes its command's result.
 */
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>The one place where sign-in commands are made and started, each against the launcher's context.</summary>
public class CommandLauncher
{
    private readonly AuthenticationFlowContext context;

    public CommandLauncher(AuthenticationFlowContext context)
    {
        this.context = context;
    }

    /// <summary>
    /// The route depends on the method: it leads to AttachByCredentials, to an e-mail prompt that
    /// is given AttachEmail, or to an error before either.
    /// </summary>
    public Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> Attach(AuthenticationMethod authMethod) =>
        new AttachCommand(authMethod).Execute(context);

    /// <summary>
    /// The second argument is null on the calls from AttachCommand and AttachEmailCommand, which
    /// hold no answer to a security challenge.
    /// </summary>
    public Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> AttachByCredentials(
        LoginCredentials? loginCredentials, SecurityLoginCredentials? securityLoginCredentials) =>
        new AttachByCredentialsCommand(loginCredentials, securityLoginCredentials).Execute(context);

    /// <summary>
    /// Needs credentials with a non-empty identifier, which is the address; a success means that
    /// the address was verified first.
    /// </summary>
    public Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> AttachEmail(LoginCredentials? loginCredentials) =>
        new AttachEmailCommand(loginCredentials).Execute(context);

    /// <summary>
    /// Null login credentials ask for an anonymous account. The security credentials are null on a
    /// first try and carry the challenge answer when CreateNewAccountCommand calls this again.
    /// </summary>
    public Task<Result<AccountDetails, LoginErrorInfo>> CreateNewAccount(
        LoginCredentials? loginCredentials, SecurityLoginCredentials? securityLoginCredentials) =>
        new CreateNewAccountCommand(loginCredentials, securityLoginCredentials).Execute(context);

    /// <summary>
    /// With the flag false the command goes straight to RecoverExistingAccount, without asking
    /// first whether a game account exists.
    /// </summary>
    public Task<Result<AccountDetails, LoginErrorInfo>> CreateOrRecoverAccount(LoginCredentials? loginCredentials, bool createGameAccountIfNotFound) =>
        new CreateOrRecoverAccountCommand(loginCredentials, createGameAccountIfNotFound).Execute(context);

    /// <summary>
    /// Shares the attach commands' result type, but its errors are put on the right side, so a
    /// caller gets no conflict from it.
    /// </summary>
    public Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> CreateOrRecoverAccountWithEmail(
        LoginCredentials? loginCredentials, bool createGameAccountIfNotFound) =>
        new CreateOrRecoverAccountWithEmailCommand(loginCredentials, createGameAccountIfNotFound).Execute(context);

    /// <summary>
    /// Takes no credentials, since the command looks for them in the SSO token store and in the
    /// login channels that support frictionless login.
    /// </summary>
    public Task<Result<AccountDetails, LoginErrorInfo>> FrictionlessAuthentication() =>
        new FrictionlessAuthenticationCommand().Execute(context);

    /// <summary>
    /// Has an error type of its own, so a caller that answers with LoginErrorInfo has to map its
    /// failures.
    /// </summary>
    public Task<Result<AccountDetails, ImpersonateError>> Impersonate(AccountImpersonated? account) =>
        new ImpersonateCommand(account).Execute(context);

    public Task<Result<InitEmailAuthResult, LoginErrorInfo>> InitEmailAuth(string? email, AuthContext authContext, string? actionName, string? captchaToken) =>
        new InitEmailAuthCommand(email, authContext, actionName, captchaToken).Execute(context);

    public Task<Result<AccountDetails, LoginErrorInfo>> Login(AuthenticationMethod authMethod, bool createGameAccountIfNotFound) =>
        new LoginCommand(authMethod, createGameAccountIfNotFound).Execute(context);

    public Task<Result<AccountDetails, LoginErrorInfo>> LoginAccount(AccountDetails? accountToLogin, SecurityLoginCredentials? securityLoginCredentials) =>
        new LoginAccountCommand(accountToLogin, securityLoginCredentials).Execute(context);

    /// <summary>
    /// The logout command's outcome without a value. When no channel has to log out, the stored account is
    /// deleted and the session cleared before this returns.
    /// </summary>
    public Task<Result<LogoutError>> Logout() =>
        new LogoutCommand().Execute(context).CallbackOrForwardErrors(task =>
            task.Result.IsSuccessful
                ? Result<LogoutError>.Success()
                : Result<LogoutError>.Error(task.Result.ErrorValue));

    /// <summary>
    /// The credentials in a successful result are nullable, so test the value as well as
    /// IsSuccessful.
    /// </summary>
    public Task<Result<LoginCredentials?, LoginErrorInfo>> PromptAuthCodeLoop(string? emailAddress, AuthContext authContext) =>
        new PromptAuthCodeLoopCommand(emailAddress, authContext).Execute(context);

    public Task<Result<LoginCredentials, AuthSecretError>> PromptEmailVerification(string? emailAddress, AuthContext authContext) =>
        new PromptEmailVerificationCommand(emailAddress, authContext).Execute(context);

    public Task<Result<LoginCredentials?, LoginErrorInfo>> PromptConfirmAuthCodeLoop(string? emailAddress) =>
        new PromptConfirmAuthCodeLoopCommand(emailAddress).Execute(context);

    /// <summary>
    /// The success value is a nullable bool, so a caller has true, false and null to tell apart
    /// besides the error.
    /// </summary>
    public Task<Result<bool?, LoginErrorInfo>> PromptConfirmAccountCreation(LoginCredentials? loginCredentials, bool accountExists) =>
        new PromptConfirmAccountCreationCommand(loginCredentials, accountExists).Execute(context);

    public Task<Result<AccountDetails, LoginErrorInfo>> RecoverExistingAccount(
        LoginCredentials? loginCredentials, SecurityLoginCredentials? securityLoginCredentials, bool createGameAccountIfNotFound) =>
        new RecoverExistingAccountCommand(loginCredentials, securityLoginCredentials, createGameAccountIfNotFound).Execute(context);

    public Task<Result<AccountDetails, LoginErrorInfo>> RecoverWithCredentials(InstallCredentials? installCredentials) =>
        new RecoverWithCredentialsCommand(installCredentials).Execute(context);

    /// <summary>
    /// A success gives SecurityLoginCredentials, the type that AttachByCredentials,
    /// CreateNewAccount, LoginAccount and RecoverExistingAccount take as their second argument.
    /// </summary>
    public Task<Result<SecurityLoginCredentials, LoginErrorInfo>> ResolveSecurityChallenge(
        SecurityChallengeInfo? securityChallengeInfo, LoginCredentials? loginCredentials) =>
        new ResolveSecurityChallengeCommand(securityChallengeInfo, loginCredentials).Execute(context);

    public Task<Result<SecurityLoginCredentials, LoginErrorInfo>> ResolveEmailAuthSecurityChallenge(string? email) =>
        new ResolveEmailAuthSecurityChallengeCommand(email).Execute(context);

    public Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> UpdateEmail(LoginCredentials? loginCredentials) =>
        new UpdateEmailCommand(loginCredentials).Execute(context);

    public Task<Result<AccountDetails, VerifyErrorInfo>> VerifyAccount() => new VerifyAccountCommand().Execute(context);

    /// <summary>
    /// A success carries the credentials to use from then on, the opt-in decision and whether an
    /// account is being created; AttachEmailCommand and CreateOrRecoverAccountWithEmailCommand read
    /// all three. The first passes AuthContext.Recover, the second AuthContext.CreateOrRecover.
    /// </summary>
    public Task<Result<EmailVerificationResult, LoginErrorInfo>> VerifyEmail(string? email, AuthContext authContext) =>
        new VerifyEmailCommand(email, authContext).Execute(context);

    /// <summary>
    /// CreateNewAccountCommand starts this after saving the new account to the context, so the
    /// account exists before this step gives its answer.
    /// </summary>
    public Task<Result<AccountDetails, LoginErrorInfo>> VerifyEmailLinkOrCode(
        VerificationMethod? verificationMethod, LoginCredentials? loginCredentials, AuthContext authContext) =>
        new VerifyEmailLinkOrCodeCommand(verificationMethod, loginCredentials, authContext).Execute(context);
}
