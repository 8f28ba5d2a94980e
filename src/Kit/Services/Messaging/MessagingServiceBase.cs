using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Messaging;

// PLACEHOLDER until the messaging client lands: only what the sign-in commands call.
public abstract class MessagingServiceBase
{
    public abstract Task<Result<SaveEmailContactError>> SaveEmailContact(string? emailAddress, string? locale, bool? optedIn, string? ipAddress);

    public abstract Task<Result<ShowOptInConsentResult, ShowOptInConsentError>> ShouldShowConsentPrompt(string? emailAddress, string? ipAddress, bool checkForDoubleOptIn);
}
