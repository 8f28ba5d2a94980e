/*
 * Stands in for the messaging client and keeps what a test needs to check about e-mail consent and
 * contacts. ShouldShowConsentPrompt notes the address asked about and returns the current
 * ConsentAnswer, while the four-argument SaveEmailContact notes its arguments and then reports a
 * failure. The remaining overrides throw at once, so an unexpected messaging call shows up as an
 * exception instead of passing unnoticed. The lists are filled in call order and are never cleared
 * here, so a test that needs a fresh record needs a new instance.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Messaging;

namespace Kit.Tests.Identity.SignIn;

/// <summary>
/// The messaging client as the sign-in commands see it: the consent question answered as the test says and
/// every e-mail contact saved kept. Other calls are not expected of the sign-in package and throw.
/// </summary>
internal sealed class RecordingMessagingService : MessagingServiceBase
{
    /// <summary>
    /// Filled before the failure is returned, so an entry means that a save was attempted, not that
    /// it succeeded.
    /// </summary>
    public List<(string? Email, string? Locale, bool? OptedIn, string? Ip)> SavedContacts { get; } = [];

    /// <summary>
    /// Holds just the address of each question; the IP address and the double opt-in flag are not
    /// kept and cannot be checked through this list.
    /// </summary>
    public List<string?> ConsentQuestions { get; } = [];

    /// <summary>
    /// Read at each call, so a test may change it between two questions and the later one gets the
    /// new answer. An error result can be set in the same way.
    /// </summary>
    public Result<ShowOptInConsentResult, ShowOptInConsentError> ConsentAnswer { get; set; } =
        Result<ShowOptInConsentResult, ShowOptInConsentError>.Success(new ShowOptInConsentResult(true, false));

    /// <summary>
    /// Only this overload is recorded. The one that also takes appAuthTarget throws, so a caller
    /// that switches overloads breaks its tests rather than leaving SavedContacts silently empty.
    /// </summary>
    public override Task<Result<SaveEmailContactError>> SaveEmailContact(string? emailAddress, string? locale, bool? optedIn, string? ipAddress)
    {
        SavedContacts.Add((emailAddress, locale, optedIn, ipAddress));
        // The error is returned as a completed task and not thrown, so a sign-in that goes through
        // here and still succeeds shows that it tolerates a failed save.
        return Task.FromResult(Result<SaveEmailContactError>.Error(SaveEmailContactError.InternalError, "the contact is never saved in this test"));
    }

    public override Task<Result<ShowOptInConsentResult, ShowOptInConsentError>> ShouldShowConsentPrompt(string? emailAddress, string? ipAddress, bool checkForDoubleOptIn)
    {
        // The question is noted whatever the answer will be, so a test can also tell that the
        // prompt was considered when the answer is not to show it.
        ConsentQuestions.Add(emailAddress);
        return Task.FromResult(ConsentAnswer);
    }

    /// <summary>
    /// The method is not async, so the exception leaves the call itself and not an awaited task; a
    /// caller that drops the returned task still meets it.
    /// </summary>
    public override Task<Result<SavePushNotificationContactError>> SavePushNotificationContact(PushNotificationPlatform platform, string? productId, string? token, string? locale) => throw new NotSupportedException();

    public override Task<Result<SavePushNotificationContactError>> SavePushNotificationContact(PushNotificationPlatform platform, string? productId, string? token, string? locale, Yelmid? appAuthTarget, string? deviceCredential) => throw new NotSupportedException();

    public override Task<Result<SendPushNotificationError>> SendPushNotification(Pid recipient, PushNotificationParameters? parameters) => throw new NotSupportedException();

    public override Task<Result<Result<SendPushNotificationError>[], SendBatchPushNotificationError>> SendBatchPushNotification(IList<Pid>? recipients, PushNotificationParameters? parameters) => throw new NotSupportedException();

    public override Task<Result<Result<SendPushNotificationError>[], SendBatchPushNotificationError>> SendBatchPushNotification(IDictionary<Pid, PushNotificationParameters>? batchParameters) => throw new NotSupportedException();

    public override Task<Result<EmailContact, GetEmailContactError>> GetEmailContact(Yelmid? appAuthYelmid) => throw new NotSupportedException();

    /// <summary>
    /// Differs from the recorded overload by appAuthTarget in third place, which moves optedIn and
    /// ipAddress one position on.
    /// </summary>
    public override Task<Result<SaveEmailContactError>> SaveEmailContact(string? emailAddress, string? locale, Yelmid? appAuthTarget, bool? optedIn, string? ipAddress) => throw new NotSupportedException();

    public override Task<Result<SendEmailError>> SendEmail(Pid recipient, BasicNotificationParameters? parameters) => throw new NotSupportedException();

    public override Task<Result<Result<SendEmailError>[], SendBatchEmailError>> SendBatchEmail(IList<Pid>? recipients, BasicNotificationParameters? parameters) => throw new NotSupportedException();

    public override Task<Result<Result<SendEmailError>[], SendBatchEmailError>> SendBatchEmail(IDictionary<Pid, BasicNotificationParameters>? batchParameters) => throw new NotSupportedException();

    public override Task<Result<SendA2UError>> SendA2U(Pid recipient, BasicNotificationParameters? parameters) => throw new NotSupportedException();

    public override Task<Result<Result<SendA2UError>[], SendBatchA2UError>> SendBatchA2U(IList<Pid>? recipients, BasicNotificationParameters? parameters) => throw new NotSupportedException();

    public override Task<Result<Result<SendA2UError>[], SendBatchA2UError>> SendBatchA2U(IDictionary<Pid, BasicNotificationParameters>? batchParameters) => throw new NotSupportedException();

    /// <summary>
    /// Consent backoff is separate from the consent question: a flow that begins to call it needs
    /// an override that records or answers it.
    /// </summary>
    public override Task<Result<SetConsentBackoffError>> SetConsentBackoff(string? emailAddress) => throw new NotSupportedException();

    public override Task<Result<OptInStatusError>> SetOptInStatus(bool optIn, Pid? appAuthPid) => throw new NotSupportedException();

    public override Task<Result<OptInStatusResult, OptInStatusError>> GetOptInStatus(Pid? appAuthPid) => throw new NotSupportedException();

    public override Task<Result<IamContact, IamApiError>> SaveIamContact(string? locale, Yelmid? appAuthYelmid) => throw new NotSupportedException();

    public override Task<Result<GetIamMessagesResponse, IamApiError>> GetIamMessages(int startMessageId, int startMessageIdGlobal, int limit, IamFetchMessageType type) => throw new NotSupportedException();

    public override Task<Result<IamApiError>> UpdateIamMetadata(int messageId, bool isGlobal, int viewCount, DateTime lastViewedTimeStampUtc) => throw new NotSupportedException();

    public override Task<Result<GetIamMetadataResponse, IamApiError>> GetIamMetadata(int startMessageId, int startMessageIdGlobal, int limit) => throw new NotSupportedException();

    public override Task<Result<GetCampaignStatusResponse, GetCampaignStatusError>> GetCampaignStatus(IList<string>? campaigns) => throw new NotSupportedException();
}
