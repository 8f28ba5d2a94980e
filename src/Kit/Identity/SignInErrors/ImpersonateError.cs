namespace Quorvel.Authentication;

/// <summary>Why switching to an impersonated account failed.</summary>
public enum ImpersonateError
{
    Unknown = 0,
    InvalidEmailAddress = 1,
    Preconditions = 2,
}
