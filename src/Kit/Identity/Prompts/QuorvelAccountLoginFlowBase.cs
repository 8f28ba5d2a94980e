using Quorvel.Core.Util;

namespace Quorvel.Authentication;

/// <summary>An identifier entry (an e-mail address, a phone number) as the application's screen drives it.</summary>
public abstract class QuorvelAccountLoginFlowBase
{
    public abstract void Cancel();

    public abstract void Fail(ErrorInfo<Either<AttachConflict, LoginErrorInfo>>? errorInfo);

    public abstract Task<Result<AccountDetails, Either<AttachConflict, LoginErrorInfo>>> SubmitIdentifier(string? identifier);
}
