namespace Quorvel.Authentication;

/// <summary>Why verifying the account's e-mail address failed.</summary>
public enum VerifyError
{
    Unknown = 0,
    Preconditions = 1,
    AlreadyVerified = 2,
    NotVerifiable = 3,
    ServiceError = 4,
    UndeliverableEmailAddress = 5,
    Cancelled = 6,
}
