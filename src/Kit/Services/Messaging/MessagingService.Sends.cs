/*
 * Turns push, email and app-to-user sends into requests. The public methods only choose a channel
 * name and the error values, then delegate to SendOne, SendToMany or SendEach. SendToMany gives
 * the same parameters to a list of recipients, SendEach gives each recipient its own, and both
 * build a list of elements that SendBatch posts. ReadBatch decodes the reply. A successful batch
 * means only that the reply could be read, so callers must still look at each inner result.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Messaging;

// Templated sends: one recipient through the status check; a batch as one JSON array, whose reply gives each
// recipient its own result (a malformed element fails the whole batch).
public partial class MessagingService
{
    /// <summary>
    /// The error values are passed in the order precondition, unknown, internal error. They share
    /// one type, so swapping two would still compile.
    /// </summary>
    public override Task<Result<SendPushNotificationError>> SendPushNotification(Pid recipient, PushNotificationParameters? parameters) =>
        SendOne(PushNotificationChannel, recipient, parameters, SendPushNotificationError.PreconditionFailure, SendPushNotificationError.Unknown, SendPushNotificationError.InternalError);

    /// <summary>
    /// The inner error type describes one recipient, the outer one the batch as a whole. The type
    /// arguments are written out because the inner type appears in no argument and cannot be
    /// inferred.
    /// </summary>
    public override Task<Result<Result<SendPushNotificationError>[], SendBatchPushNotificationError>> SendBatchPushNotification(
        IList<Pid>? recipients, PushNotificationParameters? parameters) =>
        SendToMany<SendPushNotificationError, SendBatchPushNotificationError>(
            PushNotificationChannel, recipients, parameters, SendBatchPushNotificationError.PreconditionFailure, SendBatchPushNotificationError.Unknown, SendBatchPushNotificationError.InternalError);

    /// <summary>
    /// Takes separate parameters for each recipient. As the recipients are dictionary keys, one can
    /// appear only once here, while the list overload accepts repeats.
    /// </summary>
    public override Task<Result<Result<SendPushNotificationError>[], SendBatchPushNotificationError>> SendBatchPushNotification(
        IDictionary<Pid, PushNotificationParameters>? batchParameters) =>
        SendEach<PushNotificationParameters, SendPushNotificationError, SendBatchPushNotificationError>(
            PushNotificationChannel, batchParameters, SendBatchPushNotificationError.PreconditionFailure, SendBatchPushNotificationError.Unknown, SendBatchPushNotificationError.InternalError);

    public override Task<Result<SendEmailError>> SendEmail(Pid recipient, BasicNotificationParameters? parameters) =>
        SendOne(EmailChannel, recipient, parameters, SendEmailError.PreconditionFailure, SendEmailError.Unknown, SendEmailError.InternalError);

    public override Task<Result<Result<SendEmailError>[], SendBatchEmailError>> SendBatchEmail(IList<Pid>? recipients, BasicNotificationParameters? parameters) =>
        SendToMany<SendEmailError, SendBatchEmailError>(
            EmailChannel, recipients, parameters, SendBatchEmailError.PreconditionFailure, SendBatchEmailError.Unknown, SendBatchEmailError.InternalError);

    public override Task<Result<Result<SendEmailError>[], SendBatchEmailError>> SendBatchEmail(IDictionary<Pid, BasicNotificationParameters>? batchParameters) =>
        SendEach<BasicNotificationParameters, SendEmailError, SendBatchEmailError>(
            EmailChannel, batchParameters, SendBatchEmailError.PreconditionFailure, SendBatchEmailError.Unknown, SendBatchEmailError.InternalError);

    /// <summary>
    /// Runs through the same checks and path pattern as push and email; only the channel name and
    /// the error type differ.
    /// </summary>
    public override Task<Result<SendA2UError>> SendA2U(Pid recipient, BasicNotificationParameters? parameters) =>
        SendOne(AppToUserChannel, recipient, parameters, SendA2UError.PreconditionFailure, SendA2UError.Unknown, SendA2UError.InternalError);

    public override Task<Result<Result<SendA2UError>[], SendBatchA2UError>> SendBatchA2U(IList<Pid>? recipients, BasicNotificationParameters? parameters) =>
        SendToMany<SendA2UError, SendBatchA2UError>(
            AppToUserChannel, recipients, parameters, SendBatchA2UError.PreconditionFailure, SendBatchA2UError.Unknown, SendBatchA2UError.InternalError);

    public override Task<Result<Result<SendA2UError>[], SendBatchA2UError>> SendBatchA2U(IDictionary<Pid, BasicNotificationParameters>? batchParameters) =>
        SendEach<BasicNotificationParameters, SendA2UError, SendBatchA2UError>(
            AppToUserChannel, batchParameters, SendBatchA2UError.PreconditionFailure, SendBatchA2UError.Unknown, SendBatchA2UError.InternalError);

    /// <summary>The reply of a batch send: one result per element of "data", in reply order.</summary>
    internal static Result<TError>[] ReadBatch<TError>(Dictionary<string, object?> body)
        where TError : struct, Enum
    {
        // Without the list there is nothing to give the recipients, so this throws, and the value
        // reply turns that into the batch's unknown error.
        if (!body.TryGetValue("data", out var d) || d is not IList<object?> data)
        {
            throw new FormatException("The reply has no list \"data\".");
        }

        // A generic enum type has no direct cast from int, hence Enum.ToObject. It also accepts a
        // number the enum does not declare.
        var unknown = (TError)Enum.ToObject(typeof(TError), -1);
        // The length comes from the reply, not from the request. No recipient id is read from an
        // element, so a result is tied to its recipient by position alone.
        var results = new Result<TError>[data.Count];
        for (var i = 0; i < data.Count; i++)
        {
            // Throwing here also discards the results already filled in. The message gives the
            // zero-based index of the bad element.
            if (data[i] is not IDictionary<string, object?> element)
            {
                throw new FormatException($"Element {i} of \"data\" is not an object.");
            }

            if (!element.TryGetValue("status_code", out var s) || !MessagingReplies.TryLong(s, out var status))
            {
                throw new FormatException($"Element {i} of \"data\" has no integer \"status_code\".");
            }

            // A failed recipient does not fail the batch: status codes 0, 5, 0 give success,
            // error, success.
            results[i] = status == 0 ? Result<TError>.Success() : Result<TError>.Error(MessagingReplies.ElementError(element, unknown));
        }

        return results;
    }

    /// <summary>
    /// Sends to one recipient and checks only the reply's status, since a single send returns no
    /// value.
    /// </summary>
    private Task<Result<TError>> SendOne<TError>(
        string channel, Pid recipient, BasicNotificationParameters? parameters, TError precondition, TError unknown, TError internalError)
        where TError : struct, Enum
    {
        var checks = new MultiPreconditions();
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient);
        checks.NotNullOrEmpty(channel, "channel");
        checks.NotNull(parameters, "parameters");
        if (!checks.IsSuccessful)
        {
            return Refused(precondition, checks.ErrorMessage);
        }

        var path = string.Format(CultureInfo.InvariantCulture, "messaging/v1/app/{0}/channel/{1}/id/{2}/send", AppId, channel, recipient);
        // The recipient is already in the path, so ToDictionary gets null for it. The "!" holds
        // only because the null check above has returned by now.
        return MessagingReplies.CheckStatus(Send(path, WebMethod.Post, parameters!.ToDictionary(null)), unknown, internalError);
    }

    /// <summary>
    /// Repeated recipients each get their own element. An empty list passes the checks and is still
    /// posted, as a batch without elements.
    /// </summary>
    private Task<Result<Result<TError>[], TBatchError>> SendToMany<TError, TBatchError>(
        string channel, IList<Pid>? recipients, BasicNotificationParameters? parameters, TBatchError precondition, TBatchError unknown, TBatchError internalError)
        where TError : struct, Enum
    {
        var checks = new MultiPreconditions();
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient);
        checks.NotNullOrEmpty(channel, "channel");
        checks.NotNull(recipients, "recipients");
        checks.NotNull(parameters, "parameters");
        if (!checks.IsSuccessful)
        {
            return Refused<Result<TError>[], TBatchError>(precondition, checks.ErrorMessage);
        }

        var requests = new List<object?>(recipients!.Count);
        foreach (var recipient in recipients)
        {
            // ToDictionary runs once per recipient because the recipient is part of each element;
            // the batch path names none.
            requests.Add(parameters!.ToDictionary(recipient));
        }

        return SendBatch<TError, TBatchError>(channel, requests, unknown, internalError);
    }

    /// <summary>
    /// Generic in the parameter type because IDictionary is invariant: a dictionary of push
    /// parameters could not be passed where one of BasicNotificationParameters is expected.
    /// </summary>
    private Task<Result<Result<TError>[], TBatchError>> SendEach<TParameters, TError, TBatchError>(
        string channel, IDictionary<Pid, TParameters>? batchParameters, TBatchError precondition, TBatchError unknown, TBatchError internalError)
        where TParameters : BasicNotificationParameters
        where TError : struct, Enum
    {
        var checks = new MultiPreconditions();
        ServicesMultiPreconditions.HasUserOrInternalAuth(ref checks, serviceClient);
        checks.NotNullOrEmpty(channel, "channel");
        checks.NotNull(batchParameters, "batchParameters");
        // A failed NotNull above does not stop the method, so this line must guard against a null
        // dictionary itself. One recipient with null parameters refuses the whole batch before
        // anything is sent.
        checks.False(batchParameters is not null && batchParameters.Values.Any(p => p is null), "batchParameters holds a recipient without parameters");
        if (!checks.IsSuccessful)
        {
            return Refused<Result<TError>[], TBatchError>(precondition, checks.ErrorMessage);
        }

        var requests = new List<object?>(batchParameters!.Count);
        // Elements are added in the dictionary's enumeration order, which is therefore the order
        // of the request.
        foreach (var (recipient, parameters) in batchParameters)
        {
            requests.Add(parameters.ToDictionary(recipient));
        }

        return SendBatch<TError, TBatchError>(channel, requests, unknown, internalError);
    }

    /// <summary>
    /// Where both batch forms meet. The body is a JSON array, but Send takes only a dictionary, so
    /// the list is serialized here and goes out through SendText.
    /// </summary>
    private Task<Result<Result<TError>[], TBatchError>> SendBatch<TError, TBatchError>(
        string channel, List<object?> requests, TBatchError unknown, TBatchError internalError)
        where TError : struct, Enum
    {
        var path = string.Format(CultureInfo.InvariantCulture, "messaging/v1/app/{0}/channel/{1}/batchsend", AppId, channel);
        return ServiceUtils.ExtractResponse(SendText(path, WebMethod.Post, Json.Serialize(requests)!), unknown, internalError, ReadBatch<TError>);
    }
}
