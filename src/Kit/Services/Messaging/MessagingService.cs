/*
 * Registers push and email contacts, handles email consent and opt-in state, and looks up campaign
 * states. It also holds the refusal, path and send helpers that the in-app and templated sends
 * build on. An operation collects its preconditions, answers through Refused if one fails, and
 * otherwise builds a path, sends it and passes the pending reply on with its error values and,
 * where needed, a reader. When the caller names no target, the path uses the session's id. The
 * session is looked up on the client at each call, not stored here.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Net;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Messaging;

/// <summary>
/// The messaging client over the shared service client. It holds only its collaborators. Replies without a
/// value go through the status check ("status", else "status_code", 0 is success), replies with one through the
/// value reply (a reader that throws gives the operation's unknown error).
/// </summary>
public partial class MessagingService : MessagingServiceBase
{
    /// <summary>
    /// The channel names go unchanged into the request paths, so editing one changes the address
    /// that its operations call.
    /// </summary>
    public const string PushNotificationChannel = "pn";
    public const string EmailChannel = "email";
    public const string AppToUserChannel = "a2u";

    /// <summary>
    /// Null only when the constructor's check failed. That is why it is reached through "?." and
    /// why the send helpers test it first.
    /// </summary>
    private readonly ServiceClientBase? serviceClient;
    /// <summary>
    /// Taken from the client once, at construction, and null whenever the client is null.
    /// </summary>
    private readonly ServicesSettings? settings;

    public MessagingService(ServiceClientBase serviceClient)
        : this(serviceClient, DeviceInfo.Instance)
    {
    }

    public MessagingService(ServiceClientBase serviceClient, DeviceInfoBase deviceInfo)
    {
        // On a failed check the constructor stops and leaves the client, settings and device info
        // null. The object still exists, and its operations report errors through their results.
        if (!Preconditions.NotNull(serviceClient, "serviceClient"))
        {
            return;
        }

        this.serviceClient = serviceClient;
        settings = serviceClient.Settings;
        DeviceInfoBase = deviceInfo;
    }

    /// <summary>
    /// May be null, and its users allow for that: the push contact then sends ClientId.Unknown and
    /// the inbox reads take the platform as Unknown.
    /// </summary>
    public DeviceInfoBase? DeviceInfoBase { get; }

    /// <summary>
    /// string.Format writes null as empty text, so building a path does not throw when there are no
    /// settings.
    /// </summary>
    private string? AppId => settings?.QuorvelAppId;

    /// <summary>"ADM", "APNS", "APNS_SANDBOX", "GCM"; the member name upper-cased for any other value.</summary>
    public static string PlatformWireText(PushNotificationPlatform platform) =>
        platform == PushNotificationPlatform.ApnsSandbox ? "APNS_SANDBOX" : platform.ToString().ToUpperInvariant();

    public override Task<Result<SavePushNotificationContactError>> SavePushNotificationContact(
        PushNotificationPlatform platform, string? productId, string? token, string? locale)
    {
        // Uses the session's device identifier as the credential. Without one the text is empty,
        // and SavePushContact then leaves the field out of the body.
        var credential = serviceClient?.Session?.DeviceIdentifier is { } device ? device.ToString(CultureInfo.InvariantCulture) : string.Empty;
        return SavePushContact(platform, productId, token, locale, null, credential);
    }

    /// <summary>
    /// Takes the target and the credential from the caller. The session's device identifier is not
    /// used here, even when the credential is null.
    /// </summary>
    public override Task<Result<SavePushNotificationContactError>> SavePushNotificationContact(
        PushNotificationPlatform platform, string? productId, string? token, string? locale, Yelmid? appAuthTarget, string? deviceCredential) =>
        SavePushContact(platform, productId, token, locale, appAuthTarget, deviceCredential);

    public override Task<Result<SaveEmailContactError>> SaveEmailContact(string? emailAddress, string? locale, bool? optedIn, string? ipAddress) =>
        SaveEmailContact(emailAddress, locale, null, optedIn, ipAddress);

    /// <summary>
    /// Stores the address and locale under the target's email contact, or the session's when no
    /// target is given. The two optional values are sent only when they are set.
    /// </summary>
    public override Task<Result<SaveEmailContactError>> SaveEmailContact(
        string? emailAddress, string? locale, Yelmid? appAuthTarget, bool? optedIn, string? ipAddress)
    {
        var checks = new MultiPreconditions();
        checks.NotNullOrEmpty(emailAddress, "emailAddress");
        checks.NotNullOrEmpty(locale, "locale");
        // Authentication is checked only once the arguments have passed, so a bad argument is
        // refused without that check having run.
        if (checks.IsSuccessful)
        {
            ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient, appAuthTarget);
        }

        if (!checks.IsSuccessful)
        {
            return Refused(SaveEmailContactError.PreconditionFailure, checks.ErrorMessage);
        }

        var body = new Dictionary<string, object?> { ["email"] = emailAddress, ["locale"] = locale };
        if (optedIn is { } opted)
        {
            // The wire field has the opposite sense: opted in sends 0, opted out sends 1. A null
            // optedIn sends no field, so the request then states no choice.
            body["opt_out"] = opted ? 0 : 1;
        }

        // Only null leaves the field out; an empty text is sent as it is.
        if (ipAddress is not null)
        {
            body["player_ip"] = ipAddress;
        }

        return MessagingReplies.CheckStatus(
            Send(ContactPath(EmailChannel, appAuthTarget), WebMethod.Put, body), SaveEmailContactError.Unknown, SaveEmailContactError.InternalError);
    }

    /// <summary>
    /// Reads the contact stored under the given account or, for null, under the session's.
    /// </summary>
    public override Task<Result<EmailContact, GetEmailContactError>> GetEmailContact(Yelmid? appAuthYelmid)
    {
        var checks = new MultiPreconditions();
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient, appAuthYelmid);
        if (!checks.IsSuccessful)
        {
            return Refused<EmailContact, GetEmailContactError>(GetEmailContactError.PreconditionFailure, checks.ErrorMessage);
        }

        return ServiceUtils.ExtractResponse(
            Send(ContactPath(EmailChannel, appAuthYelmid), WebMethod.Get, null), GetEmailContactError.Unknown, GetEmailContactError.InternalError, ReadEmailContact);
    }

    public override Task<Result<ShowOptInConsentResult, ShowOptInConsentError>> ShouldShowConsentPrompt(
        string? emailAddress, string? ipAddress, bool checkForDoubleOptIn)
    {
        var checks = new MultiPreconditions();
        checks.NotNullOrEmpty(emailAddress, "emailAddress");
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient);
        if (!checks.IsSuccessful)
        {
            return Refused<ShowOptInConsentResult, ShowOptInConsentError>(ShowOptInConsentError.PreconditionFailure, checks.ErrorMessage);
        }

        // The double opt-in check has its own endpoint, "consent_v2" instead of "consent". Both
        // replies are read by ReadConsent.
        var path = "messaging/v1/app/" + AppId + "/channel/email/consent" + (checkForDoubleOptIn ? "_v2" : string.Empty);
        var body = new Dictionary<string, object?> { ["email"] = emailAddress };
        if (ipAddress is not null)
        {
            body["player_ip"] = ipAddress;
        }

        // The reader returns a Result of its own here, so it can choose the error and message for
        // a reply whose content is unusable, which a plain value reader cannot.
        return MessagingReplies.CheckStatusThen(
            Send(path, WebMethod.Post, body), ShowOptInConsentError.Unknown, ShowOptInConsentError.InternalError, ReadConsent);
    }

    public override Task<Result<SetConsentBackoffError>> SetConsentBackoff(string? emailAddress)
    {
        var checks = new MultiPreconditions();
        checks.NotNullOrEmpty(emailAddress, "emailAddress");
        // The address becomes a path segment, and "." or ".." would be resolved as path navigation
        // and lead to another address. Null and empty pass here because the check above has
        // already refused them.
        checks.True(emailAddress is null or "" || PathSegment.CanEncode(emailAddress), "emailAddress is not \".\" or \"..\"");
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient);
        if (!checks.IsSuccessful)
        {
            return Refused(SetConsentBackoffError.PreconditionFailure, checks.ErrorMessage);
        }

        var path = string.Format(
            CultureInfo.InvariantCulture, "messaging/v1/app/{0}/channel/{1}/address/{2}/backoff", AppId, EmailChannel, PathSegment.Encode(emailAddress!));
        return MessagingReplies.CheckStatus(Send(path, WebMethod.Post, null), SetConsentBackoffError.Unknown, SetConsentBackoffError.InternalError);
    }

    public override Task<Result<OptInStatusError>> SetOptInStatus(bool optIn, Pid? appAuthPid)
    {
        // Both arguments carry the inverse of optIn: opting in gives 0 and false, opting out gives
        // 1 and true.
        var body = new OptOutStatusParams([new OptOutStatus(AppId, optIn ? 0 : 1)]).ToDictionary(!optIn);
        var checks = new MultiPreconditions();
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient, appAuthPid);
        checks.NotNullOrEmpty(EmailChannel, "channel");
        checks.NotNull(body, "body");
        if (!checks.IsSuccessful)
        {
            return Refused(OptInStatusError.PreconditionFailure, checks.ErrorMessage);
        }

        return MessagingReplies.CheckStatus(Send(OptOutsPath(appAuthPid), WebMethod.Post, body), OptInStatusError.Unknown, OptInStatusError.InternalError);
    }

    /// <summary>
    /// Asks for the player's opt-outs and leaves it to ReadOptIn to reduce the global and per-app
    /// flags to one answer.
    /// </summary>
    public override Task<Result<OptInStatusResult, OptInStatusError>> GetOptInStatus(Pid? appAuthPid)
    {
        var checks = new MultiPreconditions();
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient, appAuthPid);
        checks.NotNullOrEmpty(EmailChannel, "channel");
        if (!checks.IsSuccessful)
        {
            return Refused<OptInStatusResult, OptInStatusError>(OptInStatusError.PreconditionFailure, null);
        }

        return MessagingReplies.CheckStatusThen(
            Send(OptOutsPath(appAuthPid), WebMethod.Get, null), OptInStatusError.Unknown, OptInStatusError.InternalError, ReadOptIn);
    }

    /// <summary>
    /// The list must not be null but may be empty, which sends "ids=" with nothing after it.
    /// </summary>
    public override Task<Result<GetCampaignStatusResponse, GetCampaignStatusError>> GetCampaignStatus(IList<string>? campaigns)
    {
        var checks = new MultiPreconditions();
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient);
        checks.NotNull(campaigns, "campaigns");
        if (!checks.IsSuccessful)
        {
            return Refused<GetCampaignStatusResponse, GetCampaignStatusError>(GetCampaignStatusError.PreconditionFailure, checks.ErrorMessage);
        }

        // Each id is escaped before joining, so that only the separating commas stay bare: "a,b"
        // and "c" become "a%2Cb,c". EscapeDataString throws on null, so a null id is turned into
        // an empty entry.
        var ids = string.Join(",", campaigns!.Select(id => Uri.EscapeDataString(id ?? string.Empty)));
        var path = string.Format(CultureInfo.InvariantCulture, "messaging/v1/app/{0}/campaign/status?ids={1}", AppId, ids);
        return ServiceUtils.ExtractResponse(
            Send(path, WebMethod.Get, null), GetCampaignStatusError.Unknown, GetCampaignStatusError.InternalError, ReadCampaignStatus);
    }

    /// <summary>
    /// Wraps the error in a finished task, so a refused call has the same shape for the caller as
    /// one that was sent.
    /// </summary>
    private static Task<Result<TError>> Refused<TError>(TError error, string? message) =>
        Task.FromResult(Result<TError>.Error(error, message));

    private static Task<Result<TSuccess, TError>> Refused<TSuccess, TError>(TError error, string? message) =>
        Task.FromResult(Result<TSuccess, TError>.Error(error, message));

    /// <summary>
    /// Runs inside ExtractResponse and returns a plain value, so an exception is its only way to
    /// report a bad reply.
    /// </summary>
    private static EmailContact ReadEmailContact(Dictionary<string, object?> body)
    {
        var data = MessagingReplies.Object(body, "data");
        return new EmailContact(
            new Yelmid(MessagingReplies.Long(MessagingReplies.Required(data, "yelmid"))),
            MessagingReplies.Text(data, "email"),
            MessagingReplies.Text(data, "locale"));
    }

    private static Result<ShowOptInConsentResult, ShowOptInConsentError> ReadConsent(Dictionary<string, object?> body)
    {
        // A missing "data" object becomes an empty dictionary, so the check below reports it in
        // the same way as a missing "ask_consent".
        var data = body.TryGetValue("data", out var d) && d is IDictionary<string, object?> found ? found : new Dictionary<string, object?>();
        // Only a JSON boolean is accepted; the text "true" or the number 1 ends in InternalError.
        if (!data.TryGetValue("ask_consent", out var ask) || ask is not bool askConsent)
        {
            return Result<ShowOptInConsentResult, ShowOptInConsentError>.Error(ShowOptInConsentError.InternalError, "unable to get ask_consent");
        }

        // Optional, unlike "ask_consent": a missing value or anything but the boolean true reads
        // as false.
        var askDouble = data.TryGetValue("ask_double_consent", out var dbl) && dbl is true;
        return Result<ShowOptInConsentResult, ShowOptInConsentError>.Success(new ShowOptInConsentResult(askConsent, askDouble));
    }

    /// <summary>
    /// Combines two levels of opt-out. Global 1 gives opted out; global 0 with this app's entry at
    /// 0 gives opted in; global 0 with the entry at 1 gives opted out. It is an instance method
    /// because it needs AppId to find the entry.
    /// </summary>
    private Result<OptInStatusResult, OptInStatusError> ReadOptIn(Dictionary<string, object?> body)
    {
        // Missing objects become empty dictionaries here and on the next line, so a reply without
        // them reaches the "opt_out" check and gets its InternalError.
        var data = body.TryGetValue("data", out var d) && d is IDictionary<string, object?> found ? found : new Dictionary<string, object?>();
        var global = data.TryGetValue("global", out var g) && g is IDictionary<string, object?> foundGlobal ? foundGlobal : new Dictionary<string, object?>();
        if (!MessagingReplies.TryStatus(global, "opt_out", out var globalOptOut))
        {
            return Result<OptInStatusResult, OptInStatusError>.Error(OptInStatusError.InternalError, "unable to parse opt_out inside global");
        }

        // A global opt-out decides at once. The app list is not looked at, so it may be missing or
        // malformed in that case.
        if (globalOptOut == 1)
        {
            return Result<OptInStatusResult, OptInStatusError>.Success(new OptInStatusResult(false));
        }

        // A missing list counts as empty, and the method then ends in the error for an app that
        // was not found.
        var apps = data.TryGetValue("apps", out var a) && a is IList<object?> list ? list : [];
        foreach (var item in apps)
        {
            var app = item as IDictionary<string, object?>;
            // An entry without an id fails the whole read if it comes before this app's entry.
            // Entries after the match are not examined.
            if (app is null || !app.TryGetValue("app_id", out var id) || id is null)
            {
                return Result<OptInStatusResult, OptInStatusError>.Error(OptInStatusError.InternalError, "unable to parse  in apps");
            }

            // The id is brought to text first because AppId is a string; the comparison is exact
            // and case-sensitive.
            if (!string.Equals(MessagingReplies.AsText(id), AppId, StringComparison.Ordinal))
            {
                continue;
            }

            // The first matching entry decides. Only 1 means opted out; any other number that
            // could be read counts as opted in.
            return MessagingReplies.TryStatus(app, "opt_out", out var optOut)
                ? Result<OptInStatusResult, OptInStatusError>.Success(new OptInStatusResult(optOut != 1))
                : Result<OptInStatusResult, OptInStatusError>.Error(
                    OptInStatusError.InternalError, string.Format(CultureInfo.InvariantCulture, "unable to parse opt_out inside app_id : {0}", AppId));
        }

        // An app missing from the list is an error. It is not taken as either opted in or opted
        // out.
        return Result<OptInStatusResult, OptInStatusError>.Error(
            OptInStatusError.InternalError, string.Format(CultureInfo.InvariantCulture, "Didn't find app_id : {0} in the response.", AppId));
    }

    private static GetCampaignStatusResponse ReadCampaignStatus(Dictionary<string, object?> body)
    {
        var data = MessagingReplies.Object(body, "data");
        // The response holds null when there is no states object, but an empty dictionary when the
        // object is there without entries, so callers must expect both.
        if (MessagingReplies.OptionalObject(data, "campaigns_status") is not { } states)
        {
            return new GetCampaignStatusResponse(null);
        }

        var status = new Dictionary<string, int>(states.Count);
        foreach (var (id, value) in states)
        {
            // A state may arrive as text or as a number: "3" and 3 both give 3. A null state or
            // text that is no integer throws, which fails the whole read and not just that
            // campaign.
            status[id] = value is string text
                ? int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture)
                : MessagingReplies.Int(value ?? throw new FormatException($"Campaign \"{id}\" has no state."));
        }

        return new GetCampaignStatusResponse(status);
    }

    /// <summary>
    /// Both public overloads end here. A null target means the session's account, which ContactPath
    /// fills in.
    /// </summary>
    private Task<Result<SavePushNotificationContactError>> SavePushContact(
        PushNotificationPlatform platform, string? productId, string? token, string? locale, Yelmid? target, string? credential)
    {
        var checks = new MultiPreconditions();
        checks.False(platform == PushNotificationPlatform.Unknown, "Unknown push notification platform");
        checks.NotNullOrEmpty(productId, "productId");
        checks.NotNullOrEmpty(token, "token");
        checks.NotNullOrEmpty(locale, "locale");
        // As with email contacts, authentication is looked at only when the arguments are good.
        if (checks.IsSuccessful)
        {
            ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient, target);
        }

        if (!checks.IsSuccessful)
        {
            return Refused(SavePushNotificationContactError.PreconditionFailure, checks.ErrorMessage);
        }

        // The client id is sent as the enum's number, the push platform as its wire text.
        var body = new Dictionary<string, object?>
        {
            ["client_id"] = DeviceInfoBase is null ? (int)ClientId.Unknown : (int)DeviceInfoBase.ClientId,
            ["platform"] = PlatformWireText(platform),
            ["product_id"] = productId,
            ["token"] = token,
            ["locale"] = locale,
        };
        // Null and empty are treated alike, because the overload without a credential passes empty
        // text when the session has no device identifier.
        if (!string.IsNullOrEmpty(credential))
        {
            body["device_credential"] = credential;
        }

        return MessagingReplies.CheckStatus(
            Send(ContactPath(PushNotificationChannel, target), WebMethod.Put, body),
            SavePushNotificationContactError.Unknown,
            SavePushNotificationContactError.InternalError);
    }

    /// <summary>
    /// An explicit target wins over the session's account. With neither, the id segment would be
    /// empty, so callers run the authentication check before asking for the path.
    /// </summary>
    private string ContactPath(string channel, Yelmid? target) =>
        string.Format(CultureInfo.InvariantCulture, "messaging/v1/app/{0}/channel/{1}/id/{2}", AppId, channel, target ?? serviceClient?.Session?.Yelmid);

    /// <summary>
    /// Opt-outs are kept under the session's PlayerId, not under the Yelmid that ContactPath uses;
    /// the two must not be swapped.
    /// </summary>
    private string OptOutsPath(Pid? player) =>
        string.Format(CultureInfo.InvariantCulture, "messaging/v1/app/{0}/channel/{1}/id/{2}/optouts", AppId, EmailChannel, player ?? serviceClient?.Session?.PlayerId);

    /// <summary>
    /// Carries every request whose body is a dictionary or absent. Without a client it gives back a
    /// finished failure, so the reply helpers still have a result to work on.
    /// </summary>
    private Task<ServiceClientResult<Dictionary<string, object?>>> Send(string path, WebMethod method, Dictionary<string, object?>? body) =>
        serviceClient is null
            ? NoClient()
            : ServiceUtils.CallbackDisposeRequestOnSuccess(serviceClient.RequestJson(path, method, body));

    /// <summary>
    /// The counterpart of Send for a body that is already serialized, as batches need. It handles a
    /// missing client in the same way.
    /// </summary>
    private Task<ServiceClientResult<Dictionary<string, object?>>> SendText(string path, WebMethod method, string text) =>
        serviceClient is null
            ? NoClient()
            : ServiceUtils.CallbackDisposeRequestOnSuccess(serviceClient.RequestJsonWithString(path, method, text));

    // Made without a service client (a failed constructor check): every call fails instead of throwing.
    private static Task<ServiceClientResult<Dictionary<string, object?>>> NoClient() =>
        Task.FromResult(new ServiceClientResult<Dictionary<string, object?>>(
            TransportError.PreconditionFailed, null, null, "The messaging client has no service client.", null, false));
}
