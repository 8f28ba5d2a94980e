/*
 * Declares the messaging client's asynchronous contract and holds no state or behaviour of its
 * own. Operations hand back a Task of a Result: with one type argument it carries only an error
 * enum, with two it carries a value as well. Batch sends nest results, so the outer error speaks
 * for the batch as a whole and the inner array holds outcomes with the error type of the single
 * send. Several operations come in overloads that differ in whether the caller names the account
 * or supplies parameters per recipient.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Messaging;

/// <summary>
/// The messaging client: contacts per channel, templated sends, e-mail consent and opt-out, in-app messages and
/// campaign states. Every operation returns a result; a refused call sends nothing.
/// </summary>
public abstract class MessagingServiceBase
{
    public abstract Task<Result<SavePushNotificationContactError>> SavePushNotificationContact(
        PushNotificationPlatform platform, string? productId, string? token, string? locale);

    /// <summary>
    /// Takes an explicit account and device credential, which the shorter overload gives the caller
    /// no way to pass.
    /// </summary>
    public abstract Task<Result<SavePushNotificationContactError>> SavePushNotificationContact(
        PushNotificationPlatform platform, string? productId, string? token, string? locale, Yelmid? appAuthTarget, string? deviceCredential);

    public abstract Task<Result<SendPushNotificationError>> SendPushNotification(Pid recipient, PushNotificationParameters? parameters);

    /// <summary>
    /// One parameters object serves the whole list. A successful outer result can still hold failed
    /// inner ones, so callers have to check both levels.
    /// </summary>
    public abstract Task<Result<Result<SendPushNotificationError>[], SendBatchPushNotificationError>> SendBatchPushNotification(
        IList<Pid>? recipients, PushNotificationParameters? parameters);

    /// <summary>
    /// Parameters vary per recipient here. Dictionary keys are unique, so a Pid can appear only
    /// once, while the list overload can be given duplicates.
    /// </summary>
    public abstract Task<Result<Result<SendPushNotificationError>[], SendBatchPushNotificationError>> SendBatchPushNotification(
        IDictionary<Pid, PushNotificationParameters>? batchParameters);

    /// <summary>
    /// optedIn has three states: null is distinct from an explicit false.
    /// </summary>
    public abstract Task<Result<SaveEmailContactError>> SaveEmailContact(string? emailAddress, string? locale, bool? optedIn, string? ipAddress);

    public abstract Task<Result<EmailContact, GetEmailContactError>> GetEmailContact(Yelmid? appAuthYelmid);

    public abstract Task<Result<SaveEmailContactError>> SaveEmailContact(
        string? emailAddress, string? locale, Yelmid? appAuthTarget, bool? optedIn, string? ipAddress);

    public abstract Task<Result<SendEmailError>> SendEmail(Pid recipient, BasicNotificationParameters? parameters);

    public abstract Task<Result<Result<SendEmailError>[], SendBatchEmailError>> SendBatchEmail(IList<Pid>? recipients, BasicNotificationParameters? parameters);

    public abstract Task<Result<Result<SendEmailError>[], SendBatchEmailError>> SendBatchEmail(IDictionary<Pid, BasicNotificationParameters>? batchParameters);

    public abstract Task<Result<SendA2UError>> SendA2U(Pid recipient, BasicNotificationParameters? parameters);

    public abstract Task<Result<Result<SendA2UError>[], SendBatchA2UError>> SendBatchA2U(IList<Pid>? recipients, BasicNotificationParameters? parameters);

    public abstract Task<Result<Result<SendA2UError>[], SendBatchA2UError>> SendBatchA2U(IDictionary<Pid, BasicNotificationParameters>? batchParameters);

    public abstract Task<Result<ShowOptInConsentResult, ShowOptInConsentError>> ShouldShowConsentPrompt(
        string? emailAddress, string? ipAddress, bool checkForDoubleOptIn);

    public abstract Task<Result<SetConsentBackoffError>> SetConsentBackoff(string? emailAddress);

    /// <summary>
    /// The polarity is opposite to the optOut argument of OptOutStatusParams.ToDictionary, so the
    /// flag has to be inverted on its way into that body.
    /// </summary>
    public abstract Task<Result<OptInStatusError>> SetOptInStatus(bool optIn, Pid? appAuthPid);

    public abstract Task<Result<OptInStatusResult, OptInStatusError>> GetOptInStatus(Pid? appAuthPid);

    public abstract Task<Result<IamContact, IamApiError>> SaveIamContact(string? locale, Yelmid? appAuthYelmid);

    /// <summary>
    /// Global messages have their own start id, so a paging caller tracks two positions.
    /// </summary>
    public abstract Task<Result<GetIamMessagesResponse, IamApiError>> GetIamMessages(
        int startMessageId, int startMessageIdGlobal, int limit, IamFetchMessageType type);

    /// <summary>
    /// An id is qualified by isGlobal. DateTime also accepts local values, so convert to UTC before
    /// calling.
    /// </summary>
    public abstract Task<Result<IamApiError>> UpdateIamMetadata(int messageId, bool isGlobal, int viewCount, DateTime lastViewedTimeStampUtc);

    public abstract Task<Result<GetIamMetadataResponse, IamApiError>> GetIamMetadata(int startMessageId, int startMessageIdGlobal, int limit);

    public abstract Task<Result<GetCampaignStatusResponse, GetCampaignStatusError>> GetCampaignStatus(IList<string>? campaigns);
}
