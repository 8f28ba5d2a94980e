/*
 * Gives the tests an error enum whose codes are all negative.
 */
namespace Kit.Tests.Net.Services;

public enum SampleError
{
    Unknown = -1,
    Internal = -2,
    Expired = -5,
    NotFound = -101,
    AuthFailed = -7,
}
