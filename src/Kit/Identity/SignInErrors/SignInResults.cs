using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>Short forms of the failed results the sign-in commands and prompts answer with.</summary>
internal static class SignInResults
{
    internal static Result<T, LoginErrorInfo> Fail<T>(LoginError error, LoginCredentials? credentials, string? message = null, ErrorInfo? inner = null) =>
        Result<T, LoginErrorInfo>.Error(new LoginErrorInfo(error, credentials), message, inner);

    /// <summary>A sign-in error on the right side of the attach form.</summary>
    internal static Result<T, Either<AttachConflict, LoginErrorInfo>> FailRight<T>(
        LoginError error, LoginCredentials? credentials, string? message = null, ErrorInfo? inner = null) =>
        Result<T, Either<AttachConflict, LoginErrorInfo>>.Error(
            Either<AttachConflict, LoginErrorInfo>.Right(new LoginErrorInfo(error, credentials)), message, inner);

    internal static Task<Result<T, LoginErrorInfo>> Done<T>(Result<T, LoginErrorInfo> result) => Task.FromResult(result);

    internal static Task<Result<T, Either<AttachConflict, LoginErrorInfo>>> Done<T>(Result<T, Either<AttachConflict, LoginErrorInfo>> result) =>
        Task.FromResult(result);
}
