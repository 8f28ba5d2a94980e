/*
 * Builds the inbox requests and turns their JSON replies into typed results. Each public operation
 * collects its preconditions first and, if one fails, returns a finished refusal without sending
 * anything. Otherwise it formats a path from the app id and the account and hands it to Send.
 * Replies that carry a value go through ServiceUtils.ExtractResponse with one of the private
 * readers, while UpdateIamMetadata needs only the status check. The two paged reads share
 * PagingChecks, which also gives them the account for their path.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Net;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using DevicePlatform = Quorvel.Core.Platform.Platform;

namespace Quorvel.Drak.Services.Messaging;

// The in-app channel ("iam"): the inbox contact, pages of messages for this device's platform, read states and
// view reports. The paging and view operations act on the session's own inbox, so they need its account id.
public partial class MessagingService
{
    /// <summary>
    /// A larger limit is cut to this value, not refused: a caller passing 250 sends limit=100 and
    /// must page on for the rest.
    /// </summary>
    public const int MaxIamPageSize = 100;

    /// <summary>
    /// Worded as the condition that must hold, like "limit &gt; 0" in the other checks, because it
    /// is passed to checks.True as the text for a failure.
    /// </summary>
    internal const string NoSessionAccount = "the session has a player-account id";

    /// <summary>The platform text the inbox templates name: "ios", "android", "windows", "mac"; "" for every other device.</summary>
    public static string IamPlatformText(DevicePlatform platform) => platform switch
    {
        DevicePlatform.iOS => "ios",
        DevicePlatform.Android => "android",
        DevicePlatform.Windows => "windows",
        DevicePlatform.macOS => "mac",
        _ => string.Empty,
    };

    /// <summary>
    /// Puts the locale under the account's inbox path. The account is part of the path only; the
    /// body holds just the locale.
    /// </summary>
    public override Task<Result<IamContact, IamApiError>> SaveIamContact(string? locale, Yelmid? appAuthYelmid)
    {
        var checks = new MultiPreconditions();
        checks.NotNullOrEmpty(locale, "locale");
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient, appAuthYelmid);
        // An account given by the caller wins over the session's. The result is null only when the
        // caller gave none and the session has no usable id, and the next check refuses that.
        var account = appAuthYelmid ?? SessionAccount();
        checks.True(account is not null, NoSessionAccount);
        if (!checks.IsSuccessful)
        {
            return Refused<IamContact, IamApiError>(IamApiError.PreconditionFailure, checks.ErrorMessage);
        }

        var path = string.Format(CultureInfo.InvariantCulture, "messaging/v1/app/{0}/channel/iam/id/{1}", AppId, account);
        var body = new Dictionary<string, object?> { ["locale"] = locale };
        return ServiceUtils.ExtractResponse(Send(path, WebMethod.Put, body), IamApiError.Unknown, IamApiError.InternalError, ReadIamContact);
    }

    /// <summary>
    /// Two cursors page independently, one for the app's own messages and one for the global ones.
    /// Start 5, global start 0, limit 250 and InAppMessage give
    /// "?start=5&amp;startglobal=0&amp;limit=100&amp;type=iam".
    /// </summary>
    public override Task<Result<GetIamMessagesResponse, IamApiError>> GetIamMessages(
        int startMessageId, int startMessageIdGlobal, int limit, IamFetchMessageType type)
    {
        var checks = PagingChecks(startMessageId, startMessageIdGlobal, limit, out var account);
        if (!checks.IsSuccessful)
        {
            return Refused<GetIamMessagesResponse, IamApiError>(IamApiError.PreconditionFailure, checks.ErrorMessage);
        }

        // The filter brings its own "&", so the empty text for other types still leaves a
        // well-formed query that asks for no particular type.
        var filter = type switch
        {
            IamFetchMessageType.InAppMessage => "&type=iam",
            IamFetchMessageType.NewsFeedItem => "&type=newsfeed",
            _ => string.Empty,
        };
        var query = string.Format(
            CultureInfo.InvariantCulture, "?start={0}&startglobal={1}&limit={2}{3}", startMessageId, startMessageIdGlobal, Math.Min(limit, MaxIamPageSize), filter);
        var path = string.Format(CultureInfo.InvariantCulture, "messaging/v1/app/{0}/channel/iam/id/{1}/messages{2}", AppId, account, query);
        // Without device info the platform is Unknown, whose text is "". The text is taken before
        // the request starts and captured by the reader below.
        var platform = IamPlatformText(DeviceInfoBase?.Platform ?? DevicePlatform.Unknown);
        return ServiceUtils.ExtractResponse(
            Send(path, WebMethod.Get, null), IamApiError.Unknown, IamApiError.InternalError, body => ReadMessages(body, platform));
    }

    /// <summary>
    /// Reports views of one message. The message id goes into the path, while the flag telling a
    /// global message from an app message goes into the body.
    /// </summary>
    public override Task<Result<IamApiError>> UpdateIamMetadata(int messageId, bool isGlobal, int viewCount, DateTime lastViewedTimeStampUtc)
    {
        // The service reads the time as UTC: a local time is converted first, an unspecified one is taken as UTC, as its name says.
        var lastViewed = lastViewedTimeStampUtc.Kind == DateTimeKind.Local ? lastViewedTimeStampUtc.ToUniversalTime() : lastViewedTimeStampUtc;
        var checks = new MultiPreconditions();
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient);
        checks.True(messageId >= 0, "messageId >= 0");
        checks.True(viewCount > 0, "viewCount > 0");
        // DateTime comparison looks at ticks and ignores Kind, so the conversion to UTC has to
        // come before this check. A time equal to the current one passes.
        checks.False(lastViewed > TimeUtil.CurrentDateTime(), "lastViewedTimeStampUtc is in the future");
        var account = SessionAccount();
        checks.True(account is not null, NoSessionAccount);
        if (!checks.IsSuccessful)
        {
            return Refused(IamApiError.PreconditionFailure, checks.ErrorMessage);
        }

        var path = string.Format(CultureInfo.InvariantCulture, "messaging/v1/app/{0}/channel/iam/id/{1}/message/{2}/meta", AppId, account, messageId);
        // The time is cut to whole seconds, so 12:30:45.900 ends in "T12:30:45Z". The "Z" is a
        // literal in the format and converts nothing; it is right only because lastViewed was
        // brought to UTC above.
        var body = new Dictionary<string, object?>
        {
            ["global"] = isGlobal,
            ["count"] = viewCount,
            ["lastread"] = lastViewed.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'", CultureInfo.InvariantCulture),
        };
        return MessagingReplies.CheckStatus(Send(path, WebMethod.Put, body), IamApiError.Unknown, IamApiError.InternalError);
    }

    /// <summary>
    /// Pages through read states with the same cursors, checks and limit cap as GetIamMessages, but
    /// without a type filter or a platform.
    /// </summary>
    public override Task<Result<GetIamMetadataResponse, IamApiError>> GetIamMetadata(int startMessageId, int startMessageIdGlobal, int limit)
    {
        var checks = PagingChecks(startMessageId, startMessageIdGlobal, limit, out var account);
        if (!checks.IsSuccessful)
        {
            return Refused<GetIamMetadataResponse, IamApiError>(IamApiError.PreconditionFailure, checks.ErrorMessage);
        }

        var path = string.Format(
            CultureInfo.InvariantCulture,
            "messaging/v1/app/{0}/channel/iam/id/{1}/metas?start={2}&startglobal={3}&limit={4}",
            AppId,
            account,
            startMessageId,
            startMessageIdGlobal,
            Math.Min(limit, MaxIamPageSize));
        return ServiceUtils.ExtractResponse(Send(path, WebMethod.Get, null), IamApiError.Unknown, IamApiError.InternalError, ReadMetadata);
    }

    private static IamContact ReadIamContact(Dictionary<string, object?> body)
    {
        var data = MessagingReplies.Object(body, "data");
        return new IamContact(new Yelmid(MessagingReplies.Long(MessagingReplies.Required(data, "yelmid"))), MessagingReplies.Text(data, "id"));
    }

    /// <summary>
    /// Reads the four lists independently, whatever type filter was sent, so a kind the reply
    /// leaves out becomes an empty list and not null.
    /// </summary>
    private static GetIamMessagesResponse ReadMessages(Dictionary<string, object?> body, string platform)
    {
        var data = MessagingReplies.Object(body, "data");
        return new GetIamMessagesResponse(
            ReadMessageList(data, "iam", platform),
            ReadMessageList(data, "iam_global", platform),
            ReadMessageList(data, "newsfeed", platform),
            ReadMessageList(data, "newsfeed_global", platform));
    }

    // Items this device does not show are left out; the rest keep their order.
    private static List<IamMessagePayload> ReadMessageList(IDictionary<string, object?> data, string key, string platform)
    {
        var messages = new List<IamMessagePayload>();
        // A missing key or a value that is not a list counts as no messages, so one absent kind
        // does not cost the caller the others.
        if (!data.TryGetValue(key, out var value) || value is not IList<object?> list)
        {
            return messages;
        }

        foreach (var item in list)
        {
            // An element is kept only if it is an object and Parse returns a message for this
            // platform. An exception from Parse is not caught here and ends the whole read.
            if (item is IDictionary<string, object?> element && IamMessagePayload.Parse(element, platform) is { } message)
            {
                messages.Add(message);
            }
        }

        return messages;
    }

    /// <summary>
    /// Here "data" is itself the list, unlike in ReadMessages, where it is an object holding lists.
    /// A missing list gives an empty response.
    /// </summary>
    private static GetIamMetadataResponse ReadMetadata(Dictionary<string, object?> body)
    {
        var payloads = new List<IamMetadataPayload>();
        if (body.TryGetValue("data", out var value) && value is IList<object?> list)
        {
            foreach (var item in list)
            {
                if (item is not IDictionary<string, object?> element)
                {
                    continue;
                }

                // An absent or null "global" reads as false, and an absent or null "message_id"
                // below reads as 0; neither drops the element.
                var isGlobal = element.TryGetValue("global", out var g) && g is not null && MessagingReplies.Bool(g);
                var messageId = element.TryGetValue("message_id", out var m) && m is not null ? MessagingReplies.Int(m) : 0;
                // Stays null when the element has no "read_status" object, which lets callers tell
                // a message without a read state from one with a count of 0.
                IamMetadata? metadata = null;
                if (element.TryGetValue("read_status", out var r) && r is IDictionary<string, object?> readStatus)
                {
                    // Within a read status the time is fetched as a required value, while a
                    // missing or null count becomes 0.
                    var lastRead = MessagingReplies.UtcTime(MessagingReplies.AsText(MessagingReplies.Required(readStatus, "lastread")));
                    var count = readStatus.TryGetValue("count", out var c) && c is not null ? MessagingReplies.Int(c) : 0;
                    metadata = new IamMetadata(count, lastRead);
                }

                payloads.Add(new IamMetadataPayload(messageId, isGlobal, metadata));
            }
        }

        return new GetIamMetadataResponse(payloads);
    }

    // With internal authentication there may be no session at all; an id of 0 names nobody.
    private Yelmid? SessionAccount() => serviceClient?.Session?.Yelmid is { Value: > 0 } id ? id : null;

    /// <summary>
    /// Shared by both paged reads. Cursors may be 0 but a limit must be at least 1; the upper cap
    /// is applied by the callers. The account is set even when another check fails, so test
    /// IsSuccessful before using it.
    /// </summary>
    private MultiPreconditions PagingChecks(int startMessageId, int startMessageIdGlobal, int limit, out Yelmid? account)
    {
        var checks = new MultiPreconditions();
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient);
        checks.True(startMessageId >= 0, "startMessageId >= 0");
        checks.True(startMessageIdGlobal >= 0, "startMessageIdGlobal >= 0");
        checks.True(limit > 0, "limit > 0");
        account = SessionAccount();
        checks.True(account is not null, NoSessionAccount);
        return checks;
    }
}
