using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication.Command;

/// <summary>What the commands read of a failed identity call.</summary>
public readonly struct IdentityFailure
{
    private IdentityFailure(IdentityServiceErrorCategory category, string? message, string? detail, ErrorInfo? errorInfo)
    {
        Category = category;
        Message = message;
        Detail = detail;
        ErrorInfo = errorInfo;
    }

    public IdentityServiceErrorCategory Category { get; }

    /// <summary>The enumeration member's name, as every sign-in text writes a category.</summary>
    public string CategoryName => IdentityServiceUtils.CategoryName(Category);

    public string? Message { get; }

    public string? Detail { get; }

    public ErrorInfo? ErrorInfo { get; }

    /// <summary>The security challenge the service raised, read from the detail; none when it cannot be read.</summary>
    public SecurityChallengeInfo? Challenge()
    {
        if (string.IsNullOrEmpty(Detail))
        {
            return null;
        }

        try
        {
            return SecurityChallengeInfo.ParseUnwrapping(new JsonReader(Detail));
        }
        catch (ParseException)
        {
            return null;
        }
    }

    /// <summary>The other account's player of an attach conflict when the detail names it; none when missing or unreadable.</summary>
    public Pid? RemotePlayerId()
    {
        if (string.IsNullOrEmpty(Detail))
        {
            return null;
        }

        try
        {
            return AttachConflictDetails.Parse(new JsonReader(Detail))?.RemotePlayerId;
        }
        catch (ParseException)
        {
            return null;
        }
    }

    internal static IdentityFailure Of(ErrorInfo<IdentityServiceError>? errorInfo)
    {
        // An operation the client does not have fails without an error record: an unknown failure.
        var error = errorInfo?.Error;
        return new IdentityFailure(error?.Category ?? IdentityServiceErrorCategory.Unknown, error?.Message ?? errorInfo?.Message, error?.Detail, errorInfo);
    }
}
