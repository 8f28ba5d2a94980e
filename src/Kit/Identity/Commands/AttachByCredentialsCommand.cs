/*
 * Sends an attach request for a login and turns the reply into the updated account, a conflict or
 * a login error. OnExecute notes the current account, calls the identity service and finds the
 * login's channel; Handle then picks the outcome by success or failure category. Some outcomes
 * need another asynchronous step first: email verification, an account lookup, or a security
 * challenge followed by a new attach. In the returned Either, Left is a conflict for the caller to
 * resolve and Right is a login error.
 */
using Quorvel.Authentication.Impl;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>
/// Attaches a login to the current account. A conflict leaves the login's channel signed in so the caller
/// can resolve it; every other failure logs the channel out first.
/// </summary>
public class AttachByCredentialsCommand(LoginCredentials? loginCredentials, SecurityLoginCredentials? securityLoginCredentials) : AttachFormCommand
{
    protected override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> OnExecute()
    {
        // Captured before the request, so the reply is merged with the account whose install
        // credentials were sent, even if the context changes meanwhile.
        var current = Ctx.Account;
        return Ctx.IdentityService.Attach(current?.InstallCredentials, loginCredentials, Ctx.Settings.Locale, null, securityLoginCredentials, Ctx.Settings.CustomAttributes)
            .CallbackOrForwardErrors(task =>
            {
                // Stays null when there is no login or no channel is registered for its type, so
                // the logout helper has to be given a nullable channel.
                LoginChannelBase? channel = null;
                if (loginCredentials is not null)
                {
                    Ctx.LoginChannelsByAuthMethod.TryGetValue(loginCredentials.Type, out channel);
                }

                return Handle(current, task.Result, channel);
            });
    }

    private Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> Handle(
        AccountDetails? current, Result<AccountUpdated, IdentityServiceError> reply, LoginChannelBase? channel)
    {
        if (reply.IsSuccessful)
        {
            var updated = reply.SuccessValue;
            // Must come before Success(), which reads the account from the context. It also
            // precedes email verification, so the attachment is already stored if that step fails.
            Ctx.SaveAndSetSession(AccountDetails.From(updated, current));
            // An unverified email login continues to verification; other types are finished. A
            // null login also differs from the constant and returns here, so the login is not null
            // below.
            if (loginCredentials?.Type != AuthenticationMethod.QuorvelEmailUnverified)
            {
                return Done(Success());
            }

            return WithChannelLogout(Launcher.VerifyEmailLinkOrCode(updated.VerificationMethod, loginCredentials, AuthContext.Create)
                .CallbackOrForwardErrors(task =>
                {
                    var verified = task.Result;
                    return verified.IsSuccessful
                        ? Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Success(verified.SuccessValue)
                        : SignInResults.FailRight<AccountDetails>(verified.ErrorValue.LoginError, loginCredentials, verified.ErrorInfo!.Message, verified.ErrorInfo);
                }), channel);
        }

        // From here on the reply has failed. Returns wrapped in WithChannelLogout sign the channel
        // out, and the conflict returns are the ones left unwrapped.
        var failure = FailureOf(reply);
        switch (failure.Category)
        {
            case IdentityServiceErrorCategory.ExtLoginAttachedToDifferentAccount:
                return Done(Conflict(failure.RemotePlayerId(), "Attach failed due to conflicting game state with " + failure.CategoryName, failure));
            case IdentityServiceErrorCategory.LoginAttachedToDifferentUserAccount:
                return Done(Conflict(failure.RemotePlayerId(), "Login is already attached to a different user account.", failure));
            // Not yet a failure: the login may belong to this same user, which AlreadyAttached
            // finds out. The wrapper covers its final result.
            case IdentityServiceErrorCategory.AuthMethodAlreadyAttached:
                return WithChannelLogout(AlreadyAttached(current, failure), channel);
            case IdentityServiceErrorCategory.SecurityChallenge:
                // Only the challenge's own failure logs the channel out here: the attach that runs with the
                // answer applies the rule itself, so its conflicts keep the channel and nothing logs out twice.
                return Ctx.ResolveSecurityChallenge(ChallengeOf(failure), null).CallbackOrForwardErrors(challenge =>
                {
                    var answer = challenge.Result;
                    // A solved challenge starts a fresh attach with the same login plus the
                    // answer, and its result is returned as it is. If the challenge fails, its
                    // login error becomes the Right side.
                    return answer.IsSuccessful
                        ? Launcher.AttachByCredentials(loginCredentials, answer.SuccessValue)
                        : WithChannelLogout(Done(Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Error(
                            Either<AttachConflict, LoginErrorInfo>.Right(answer.ErrorValue),
                            "Attach account failed because of security challenge.", answer.ErrorInfo)), channel);
                });
            // Categories without their own case are mapped to a login error, with Unknown as the
            // fallback.
            default:
                return WithChannelLogout(Done(SignInResults.FailRight<AccountDetails>(
                    AuthenticationFlowUtils.ToLoginError(failure.Category, LoginError.Unknown), loginCredentials,
                    "Attach failed with: " + failure.Message, failure.ErrorInfo)), channel);
        }
    }

    private Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> AlreadyAttached(AccountDetails? current, IdentityFailure failure)
    {
        // Both refusals report the original attach failure. An error from the lookup below is not
        // passed on.
        Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>> Refused() => SignInResults.FailRight<AccountDetails>(
            LoginError.AuthMethodAlreadyAttached, loginCredentials, "Login already bound to account under different snuid.", failure.ErrorInfo);

        // Without a user account there is nothing to compare, so the answer is a refusal and no
        // lookup is sent.
        if (current?.UserAccount is not { } user)
        {
            return Done(Refused());
        }

        // Treats the attach as done only if the login's user id equals the current one. With
        // current user 7, a lookup that finds 7 succeeds; one that finds 8, finds nothing or fails
        // is refused.
        return Ctx.IdentityService.Info(loginCredentials, Ctx.Settings.CustomAttributes).CallbackOrForwardErrors(task =>
            task.Result.IsSuccessful && task.Result.SuccessValue?.UserAccount is { } found && found.Id == user.Id
                ? Success()
                : Refused());
    }

    /// <summary>
    /// Reads the context at the time of the call: after a successful attach that follows the save,
    /// while in AlreadyAttached nothing new was saved.
    /// </summary>
    private Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>> Success() =>
        Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Success(Ctx.Account!);

    /// <summary>
    /// The player id may be null if the failure names none, so whoever resolves the conflict must
    /// handle that.
    /// </summary>
    private Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>> Conflict(Pid? playerId, string message, IdentityFailure failure) =>
        Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>.Error(
            Either<AttachConflict, LoginErrorInfo>.Left(new AttachConflict(loginCredentials, playerId)), message, failure.ErrorInfo);

    /// <summary>
    /// Wrap the final task, not an intermediate one, so that a failure in a later step is covered
    /// as well. Do not wrap a conflict, since resolving it needs the channel signed in.
    /// </summary>
    private static Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> WithChannelLogout(
        Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> task, LoginChannelBase? channel) =>
        AuthenticationFlowUtils.EnsureChannelLogoutOnFailure(task, channel);
}
