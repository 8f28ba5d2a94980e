using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace ServiceFake;

/// <summary>
/// The loopback fake of the maker's services: HTTP on 127.0.0.1 on a free port, for tests.
/// </summary>
/// <remarks>
/// <para>Use:</para>
/// <code>
/// using var fake = FakeServer.Start();
/// fake.Route("POST", "/track/events", FakeReply.Envelope("{\"accepted\":3}"));      // a canned envelope
/// fake.Route("GET", "/session", request => FakeReply.Envelope(...request.Header("Authorization")...));
/// fake.Script(FakeReply.Status(503), FakeReply.Reset());   // the next two requests, whatever their route
/// fake.Script("POST", "/track/events", FakeReply.Stall());  // the next request to that route
/// var url = fake.Url("/track/events");                      // http://127.0.0.1:port/track/events
/// ... fake.Requests[0].BodyText, .Header("app-id"), .WasGzipped ...
/// </code>
/// <para>A reply is chosen in this order: the route's script, the shared script, the route, the default
/// (404 with an error envelope naming the request; replace it with <see cref="Default(FakeReply)"/>). Routes
/// match the method (case-insensitive) and the path (exact, ordinal). To add a service's routes, add a
/// small extension method in the test project that calls <see cref="Route(string, string, FakeReply)"/>.</para>
/// <para>Faults: any status (<see cref="FakeReply.Status"/>), empty and non-object bodies, invalid JSON, a
/// reply later than the client's time-out (<see cref="FakeReply.After"/>), a stalled transfer (headers then
/// silence, <see cref="FakeReply.Stall"/>), a reset connection (<see cref="FakeReply.Reset"/>), a reset in the middle of
/// the body (<see cref="FakeReply.ResetMidBody"/>) and a port nobody
/// listens on (<see cref="RefusedUrl"/>).</para>
/// <para>Kestrel rather than HttpListener or a hand-written TcpListener server: it is a real HTTP/1.1
/// server (keep-alive, chunked bodies, pipelining), so the client meets what a real server does, it is fast
/// enough for the loopback benchmark, and it hands out the connection's socket, which a reset needs
/// (linger 0, so the peer gets an RST and not a clean close).</para>
/// </remarks>
public sealed class FakeServer : IAsyncDisposable, IDisposable
{
    private readonly object gate = new();
    private readonly List<RecordedRequest> requests = [];
    private readonly Dictionary<(string Method, string Path), Func<RecordedRequest, FakeReply>> routes = [];
    private readonly Dictionary<(string Method, string Path), Queue<FakeReply>> routeScripts = [];
    private readonly Queue<FakeReply> script = new();
    private readonly CancellationTokenSource stopping = new();
    private Func<RecordedRequest, FakeReply> fallback = NoRoute;
    private WebApplication? app;
    private int disposed;

    private FakeServer()
    {
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public Uri BaseUri { get; private set; } = null!;

    public int Port => BaseUri.Port;

    /// <summary>Every request so far, oldest first (a copy).</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (gate) return [.. requests];
        }
    }

    public int RequestCount
    {
        get
        {
            lock (gate) return requests.Count;
        }
    }

    /// <summary>Raised on the server's thread after a request was recorded, before it is answered.</summary>
    public event Action<RecordedRequest>? RequestReceived;

    public static FakeServer Start() => Task.Run(StartAsync).GetAwaiter().GetResult();

    public static async Task<FakeServer> StartAsync()
    {
        var fake = new FakeServer();
        await fake.RunAsync().ConfigureAwait(false);
        return fake;
    }

    /// <summary>A URL on a loopback port that refuses connections (it was free a moment ago and nobody listens on it).</summary>
    public static string RefusedUrl(string pathAndQuery = "/")
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return FormattableString.Invariant($"http://127.0.0.1:{port}{Slash(pathAndQuery)}");
    }

    public string Url(string pathAndQuery = "/") => new Uri(BaseUri, Slash(pathAndQuery)).AbsoluteUri;

    public IReadOnlyList<RecordedRequest> RequestsTo(string method, string path)
    {
        lock (gate)
        {
            return [.. requests.Where(r => string.Equals(r.Method, method, StringComparison.OrdinalIgnoreCase) && r.Path == path)];
        }
    }

    public void ClearRequests()
    {
        lock (gate) requests.Clear();
    }

    public FakeServer Route(string method, string path, FakeReply reply) => Route(method, path, _ => reply);

    public FakeServer Route(string method, string path, Func<RecordedRequest, FakeReply> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (gate) routes[Key(method, path)] = handler;
        return this;
    }

    /// <summary>The answer to a request no route takes.</summary>
    public FakeServer Default(FakeReply reply) => Default(_ => reply);

    public FakeServer Default(Func<RecordedRequest, FakeReply> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (gate) fallback = handler;
        return this;
    }

    /// <summary>The next requests, whatever their route, get these replies in order; then the routes answer again.</summary>
    public FakeServer Script(params FakeReply[] replies)
    {
        lock (gate)
        {
            foreach (var reply in replies) script.Enqueue(reply);
        }

        return this;
    }

    /// <summary>The next requests to this route get these replies in order, before the shared script.</summary>
    public FakeServer Script(string method, string path, params FakeReply[] replies)
    {
        lock (gate)
        {
            var key = Key(method, path);
            if (!routeScripts.TryGetValue(key, out var queue)) routeScripts[key] = queue = new Queue<FakeReply>();
            foreach (var reply in replies) queue.Enqueue(reply);
        }

        return this;
    }

    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        await stopping.CancelAsync().ConfigureAwait(false);
        if (app is not null)
        {
            await app.StopAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }

        stopping.Dispose();
    }

    private static string Slash(string pathAndQuery) => pathAndQuery.StartsWith('/') ? pathAndQuery : "/" + pathAndQuery;

    private static (string, string) Key(string method, string path) => (method.ToUpperInvariant(), Slash(path));

    private static FakeReply NoRoute(RecordedRequest request) =>
        FakeReply.ErrorEnvelope(404, 404, $"The fake has no route for {request.Method} {request.Path}");

    private async Task RunAsync()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.WebHost.ConfigureKestrel(options =>
        {
            options.Listen(IPAddress.Loopback, 0);
            options.AddServerHeader = false;
            options.Limits.MinRequestBodyDataRate = null;
            options.Limits.MinResponseDataRate = null;
        });
        app = builder.Build();
        app.Run(HandleAsync);
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseUri = new Uri(new Uri(address).GetLeftPart(UriPartial.Authority) + "/");
    }

    private async Task HandleAsync(HttpContext context)
    {
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token);
        RecordedRequest recorded;
        try
        {
            recorded = await RecordAsync(context, cancel.Token).ConfigureAwait(false);
        }
        catch (Exception) when (cancel.IsCancellationRequested)
        {
            return;
        }

        var received = RequestReceived;
        received?.Invoke(recorded);
        FakeReply reply;
        try
        {
            reply = Choose(recorded);
        }
        catch (Exception failure)
        {
            reply = FakeReply.Text(500, "The fake's handler threw: " + failure);
        }

        try
        {
            await PlayAsync(context, reply, cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The client went away, or the fake is stopping.
        }
    }

    private async Task<RecordedRequest> RecordAsync(HttpContext context, CancellationToken token)
    {
        var request = context.Request;
        using var raw = new MemoryStream();
        await request.Body.CopyToAsync(raw, token).ConfigureAwait(false);
        var rawBody = raw.ToArray();
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in request.Headers) headers[name] = values.ToString();
        var gzipped = headers.TryGetValue("Content-Encoding", out var encoding) && encoding.Contains("gzip", StringComparison.OrdinalIgnoreCase);
        var body = gzipped ? Gunzip(rawBody) : rawBody;
        var query = request.QueryString.HasValue ? request.QueryString.Value![1..] : string.Empty;
        var recorded = new RecordedRequest(request.Method.ToUpperInvariant(), request.Path.Value ?? "/", query, headers, rawBody, body, gzipped, context.Connection.Id);
        lock (gate) requests.Add(recorded);
        return recorded;
    }

    // A body that says gzip but is not is kept as it came, so the test sees what was sent.
    private static byte[] Gunzip(byte[] raw)
    {
        try
        {
            using var input = new GZipStream(new MemoryStream(raw), CompressionMode.Decompress);
            using var output = new MemoryStream();
            input.CopyTo(output);
            return output.ToArray();
        }
        catch (InvalidDataException)
        {
            return raw;
        }
    }

    private FakeReply Choose(RecordedRequest request)
    {
        Func<RecordedRequest, FakeReply> handler;
        lock (gate)
        {
            var key = (request.Method, request.Path);
            if (routeScripts.TryGetValue(key, out var queue) && queue.TryDequeue(out var scripted)) return scripted;
            if (script.TryDequeue(out var shared)) return shared;
            handler = routes.TryGetValue(key, out var route) ? route : fallback;
        }

        return handler(request);
    }

    private static async Task PlayAsync(HttpContext context, FakeReply reply, CancellationToken token)
    {
        if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, token).ConfigureAwait(false);
        var response = context.Response;
        switch (reply.Kind)
        {
            case FakeReplyKind.Reset:
                Reset(context);
                return;

            case FakeReplyKind.ResetMidBody:
                WriteHead(response, reply);
                response.ContentLength = reply.DeclaredLength;
                await response.StartAsync(token).ConfigureAwait(false);
                await response.Body.WriteAsync(new byte[reply.BytesBeforeStall], token).ConfigureAwait(false);
                await response.Body.FlushAsync(token).ConfigureAwait(false);

                // Let the bytes leave before the reset, so the client is inside the body when it comes.
                await Task.Delay(TimeSpan.FromMilliseconds(50), token).ConfigureAwait(false);
                Reset(context);
                return;

            case FakeReplyKind.Stall:
                WriteHead(response, reply);
                response.ContentLength = reply.DeclaredLength;
                await response.StartAsync(token).ConfigureAwait(false);
                if (reply.BytesBeforeStall > 0)
                {
                    await response.Body.WriteAsync(new byte[reply.BytesBeforeStall], token).ConfigureAwait(false);
                }

                await response.Body.FlushAsync(token).ConfigureAwait(false);
                await Task.Delay(Timeout.Infinite, token).ConfigureAwait(false);
                return;

            default:
                WriteHead(response, reply);
                response.ContentLength = reply.Body.Length;
                if (reply.Body.Length > 0) await response.Body.WriteAsync(reply.Body, token).ConfigureAwait(false);
                return;
        }
    }

    // A zero linger time makes closing send a reset instead of an orderly end.
    private static void Reset(HttpContext context)
    {
        if (context.Features.Get<IConnectionSocketFeature>()?.Socket is { } socket)
        {
            socket.LingerState = new LingerOption(true, 0);
        }

        context.Abort();
    }

    private static void WriteHead(HttpResponse response, FakeReply reply)
    {
        response.StatusCode = reply.StatusCode;
        if (reply.ContentType is not null) response.ContentType = reply.ContentType;
        foreach (var (name, value) in reply.Headers) response.Headers.Append(name, value);
    }
}
