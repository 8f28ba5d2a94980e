/*
 * Names the reasons a code or secret was refused; AuthenticationFlowUtils maps service categories
 * and login errors onto it. Unknown is 0, so an unset value reads as Unknown.
 */
namespace Quorvel.Authentication;

/// <summary>Why entering a code or secret failed.</summary>
public enum AuthSecretError
{
    Unknown = 0,
    Invalid = 1,
    NotFound = 2,
    Inactive = 3,
    ServerInternal = 4,
    Expired = 5,
    Cancel = 6,
    Preconditions = 7,
    RequestDenied = 8,
    InvalidEmailAddress = 9,
    UndeliverableEmailAddress = 10,
    AttachConflict = 11,
    NoConnection = 12,
    AccountBanned = 13,
    InvalidAuthToken = 14,
    DataMalformed = 15,
    InvalidVerificationMethod = 16,
    ServiceError = 17,
}
