using Quorvel.Core.Util;

namespace Quorvel.Authentication.Command;

/// <summary>A command of the attach form: a conflict on the left, any other sign-in error on the right.</summary>
public abstract class AttachFormCommand : CommandBase<AccountDetails, Either<AttachConflict, LoginErrorInfo>>
{
    protected override Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> PreconditionErrorReturn =>
        Task.FromResult(SignInResults.FailRight<AccountDetails>(LoginError.Preconditions, null));
}
