/*
 * Replaces the transport below ServiceClientCommon: both request overrides lead to Answer, which
 * records the path and body and then picks a reply. Tests script replies with Reply or ReplyText
 * before the code under test posts, and can read Requests or BodiesTo afterwards. Readiness is
 * separate: WaitForReady is complete while HasUserAuth holds, and otherwise hands out one shared
 * task that CompleteReady or FailReady ends.
 */
using Quorvel.Core.Net;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Track.Support;

/// <summary>
/// The service client without a network: every request is recorded, and answered by the script of its path
/// (replies in order, the last one repeated), by default with a text reply of "{}".
/// </summary>
internal sealed class FakeServiceClient : ServiceClientCommon
{
    /// <summary>
    /// Replies are functions, so each request runs its own and a script can return a failed or
    /// still pending task.
    /// </summary>
    private readonly Dictionary<string, Queue<Func<Task<ServiceClientResult<string>>>>> scripts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Task<ServiceClientResult<string>>>> lastReplies = new(StringComparer.Ordinal);
    private readonly TaskCompletionSource<bool> readySource = new();

    public FakeServiceClient(string appId = "tavrin-test")
    {
        Settings = new ServicesSettings.Builder { QuorvelAppId = appId }.Build();
    }

    public override ServicesSettings? Settings { get; }

    public List<(string Path, string? Body)> Requests { get; } = [];

    public IEnumerable<string?> BodiesTo(string path) => Requests.Where(r => r.Path == path).Select(r => r.Body);

    /// <summary>The player is signed in: a session with a token and this player id.</summary>
    public FakeServiceClient SignIn(long playerId = 4242, long yelmid = 77)
    {
        // The player id and token are put on the session before SetSession, so the client never
        // holds a half-filled one.
        var session = new ServiceSession(null, new Yelmid(yelmid), Quorvel.Core.Util.Snid.Quorvel, new Snuid("s"), null);
        session.SetPlayerId(new Pid(playerId));
        session.SetToken("tok", DateTime.UtcNow.AddHours(1));
        SetSession(session);
        return this;
    }

    public override Task? WaitForReady() => HasUserAuth ? Task.CompletedTask : readySource.Task;

    /// <summary>
    /// Only the first of CompleteReady and FailReady takes effect; later calls are ignored because
    /// both use the Try form.
    /// </summary>
    public void CompleteReady() => readySource.TrySetResult(true);

    public void FailReady(Exception e) => readySource.TrySetException(e);

    public FakeServiceClient Reply(string path, params Func<Task<ServiceClientResult<string>>>[] replies)
    {
        // A second call for a path replaces the waiting replies but keeps the last one already
        // given, so an empty script goes on repeating that reply.
        scripts[path] = new Queue<Func<Task<ServiceClientResult<string>>>>(replies);
        return this;
    }

    public FakeServiceClient ReplyText(string path, params string[] texts) =>
        Reply(path, texts.Select(text => (Func<Task<ServiceClientResult<string>>>)(() => Task.FromResult(Text(text)))).ToArray());

    public static ServiceClientResult<string> Text(string text) => new(text, null, null);

    public static ServiceClientResult<string> Failure(bool retryable, string message = "failed") =>
        new(TransportError.Unknown, null, null, message, null, retryable);

    protected override Task<ServiceClientResult<string>> DoRequest(
        string uri, WebMethod method, string? text, ServiceSession? session, ServicesSettings? settings, IDictionary<string, string>? headers) =>
        Answer(uri, text);

    protected override Task<ServiceClientResult<string>> DoSimpleRequest(
        string uri, WebMethod method, string? text, IDictionary<string, string>? headers, ServicesSettings? settings) =>
        Answer(uri, text);

    private Task<ServiceClientResult<string>> Answer(string uri, string? text)
    {
        // Recording comes before the reply, so a request whose reply fails or never ends still
        // counts as sent.
        Requests.Add((uri, text));
        if (scripts.TryGetValue(uri, out var queue))
        {
            // With replies A and B, the first request takes A and the second B; the third finds
            // the queue empty and gets B again from lastReplies.
            if (queue.Count > 0)
            {
                lastReplies[uri] = queue.Dequeue();
            }

            if (lastReplies.TryGetValue(uri, out var reply))
            {
                return reply();
            }
        }

        // Reached for a path without a script, and for a script that was empty from the start.
        return Task.FromResult(Text("{}"));
    }
}
