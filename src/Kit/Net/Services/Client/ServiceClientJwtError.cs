/*
 * Tells a token refused before any request from other session-making failures.
 */
namespace Quorvel.Drak.Services.Common;

public enum ServiceClientJwtError
{
    /// <summary>
    /// Also the enum's default value.
    /// </summary>
    Internal = 0,
    Invalid = 1,
}
