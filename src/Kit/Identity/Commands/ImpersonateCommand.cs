/*
 * Turns an impersonated account record into account details and makes them the current session; a
 * null record is answered with the Preconditions error before the session is touched.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>Switches the session to an impersonated account without storing anything.</summary>
public class ImpersonateCommand(AccountImpersonated? account) : CommandBase<AccountDetails, ImpersonateError>
{
    protected override Task<Result<AccountDetails, ImpersonateError>> PreconditionErrorReturn =>
        Task.FromResult(Result<AccountDetails, ImpersonateError>.Error(ImpersonateError.Preconditions));

    protected override Task<Result<AccountDetails, ImpersonateError>> OnExecute()
    {
        if (!Preconditions.NotNull(account, "ImpersonatedAccount"))
        {
            return PreconditionErrorReturn;
        }

        // The answer below is read back from the context, so the session has to be switched first.
        Ctx.ImpersonateSession(AccountDetails.From(account));
        return Done(Result<AccountDetails, ImpersonateError>.Success(Ctx.Account!));
    }
}
