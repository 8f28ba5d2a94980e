/*
 * Hands out requests that already carry a NoInternet result, so nothing is transmitted and a
 * caller learns of the failure once it calls Send. The form-field overload builds a body and
 * delegates to the byte overload, and each request's events are relayed to the client's own
 * events.
 */
using System.Text;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Core.Net;

/// <summary>The network package's default client: every request fails at once with <see cref="WebError.NoInternet"/>.</summary>
public class WebClientNoOp : WebClientBase
{
    public const string NoInternetMessage = "WebClientNoOp always returning WebError.NoInternet";

    private static readonly LoggerBase Log = Log<WebClientNoOp>.Instance;

    public override event EventHandler<WebRequestEventArgs>? OnRequestStarted;

    public override event EventHandler<WebRequestEventArgs>? OnError;

    public override event EventHandler<WebRequestEventArgs>? OnSuccess;

    public override Action<WebRequestBase>? RewriteHook { get; set; }

    /// <summary>
    /// Copied into each request as it is created; a later change leaves earlier requests as they
    /// were.
    /// </summary>
    public override bool HoldCompletion { get; set; }

    public override WebRequestBase? CreateRequest(WebMethod method, string url, byte[]? bytes)
    {
        var request = new WebRequestManual { Method = method, Url = url, Bytes = bytes, HoldCompletion = HoldCompletion };
        // No event fires here: the request only stores the error, and Send later completes from
        // it.
        request.SetError(WebError.NoInternet, NoInternetMessage);
        // The lambdas read the client's event at the moment the request raises its own, so a
        // handler added to the client after this call is still reached.
        request.OnRequestStarted += (sender, args) => EventsUtil.SafeInvoke(OnRequestStarted, Log, sender, args);
        request.OnError += (sender, args) => EventsUtil.SafeInvoke(OnError, Log, sender, args);
        request.OnSuccess += (sender, args) => EventsUtil.SafeInvoke(OnSuccess, Log, sender, args);
        return request;
    }

    // The body is never sent, so the fields are written as they stand.
    public override WebRequestBase? CreateRequest(string url, IDictionary<string, string> fields)
    {
        var body = string.Join("&", fields.Select(field => field.Key + "=" + field.Value));
        var request = CreateRequest(WebMethod.Post, url, Encoding.UTF8.GetBytes(body));
        if (request is not null)
        {
            // A copy, so later changes to the caller's dictionary do not show up in the request.
            request.Parameters = new Dictionary<string, string>(fields);
            request.Headers["Content-Type"] = "application/x-www-form-urlencoded";
        }

        return request;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            OnRequestStarted = null;
            OnError = null;
            OnSuccess = null;
        }
    }
}
