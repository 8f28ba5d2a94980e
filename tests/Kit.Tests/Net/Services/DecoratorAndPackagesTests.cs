/*
 * Checks which concrete types the dependency container hands out for the network, engine and
 * service packages, and that container decorators reach both the settings and the client built
 * from them. It also covers ServiceClientDecorator, the authorisation preconditions and the curl
 * text of a request. Container tests go through Build, which registers packages on a fresh
 * builder; the client tests put a ServiceClient over a StubWebClient that answers from a lambda.
 * Device information is process-wide, so it is reset around each test and the class sits in the
 * shared process-wide collection.
 */
using Kit.Tests.Core;
using Quorvel.Core;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Net.Engine;
using Quorvel.Core.Net.EngineWebRequestImplementation;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.Services;

// Containers with the device package install the process-wide device information.
[Collection(ProcessWideStateCollection.Name)]
public sealed class DecoratorAndPackagesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the constructor and Dispose bracket every one
    /// of them. Resetting on both sides keeps out what an earlier class left and leaves nothing for
    /// the next.
    /// </summary>
    public DecoratorAndPackagesTests() => DeviceInfo.Reset();

    public void Dispose() => DeviceInfo.Reset();

    /// <summary>
    /// The callback runs before the container is built, so packages and decorators added in it take
    /// part in the build. The caller owns the returned container and disposes it.
    /// </summary>
    private static Drak Build(Action<Drak.Builder> register)
    {
        var builder = new Drak.Builder(new DrakSettings("app-7", "1.0"));
        register(builder);
        return builder.Build(validateDependencyUnions: false);
    }

    [Fact]
    public void Network_package_alone_has_the_client_that_never_connects()
    {
        using var drak = Build(b => b.Register<DrakDependencyCoreNet>());
        // IsType asks for the exact type, so a subclass of the expected client would fail too.
        Assert.IsType<WebClientNoOp>(drak.Get<WebClientBase>());
        Assert.IsType<NetStatus>(drak.Get<NetStatusBase>());
        Assert.IsType<TcpTransportFactory>(drak.Get<TransportFactoryBase>());
        Assert.Equal(TimeSpan.FromSeconds(15), drak.Get<NetSettings>().DefaultTimeoutTimeSpan);
    }

    [Fact]
    public void Engine_package_replaces_the_web_client()
    {
        // The instance is discarded because just the effect of its constructor matters. It comes
        // first so that the host is in place before engine types are resolved.
        _ = new Platform.Hosting.HeadlessHost();
        using var drak = Build(b =>
        {
            b.Register<DrakDependencyCoreUtilEngine>();
            b.Register<DrakDependencyCoreNetEngine>();
        });
        Assert.IsType<EngineWebClient>(drak.Get<WebClientBase>());
        Assert.IsType<EngineThreadDispatcher>(drak.Get<ThreadDispatcherBase>());
    }

    [Fact]
    public void Services_package_builds_the_client_with_default_settings()
    {
        using var drak = Build(b => b.Register<DrakDependencyServicesCommon>());
        var settings = drak.Get<ServicesSettings>();
        Assert.Equal("app-7", settings.QuorvelAppId);
        Assert.Equal(TimeSpan.FromSeconds(10), settings.ServiceTimeoutTimeSpan);
        Assert.Equal(512, settings.MinimumCompressionLength);
        Assert.Equal(QuorvelServicesEnvironment.Production, settings.QuorvelServicesEnvironment);
        Assert.Equal(ServiceHosts.ProductionUrl, settings.QuorvelServiceUrl);
        // Same, not Equal: the settings must hold the very dispatcher that the container gives to
        // everybody else.
        Assert.Same(drak.Get<ThreadDispatcherBase>(), settings.ThreadDispatcher);

        var client = Assert.IsType<ServiceClient>(drak.Get<ServiceClientBase>());
        Assert.Same(settings, client.Settings);
        Assert.IsType<JwtLoginProvider>(drak.Get<JwtLoginProviderBase>());
        // Registering the package also sets the process-wide instance, which is why this class
        // resets DeviceInfo.
        Assert.Same(DeviceInfo.Instance, drak.Get<DeviceInfoBase>());
    }

    [Fact]
    public void Games_decorators_give_fifteen_seconds_both_ways()
    {
        // As the game's start-up changes them: copies of the built settings with a 15 s time-out.
        using var drak = Build(b =>
        {
            b.Register<DrakDependencyServicesCommon>();
            // Each decorator receives the settings as built so far and returns a changed copy.
            // Starting the builder from that object keeps the other values, which the check for
            // 512 below relies on.
            b.AddDecorator<NetSettings>((_, net) => new NetSettings.Builder(net) { DefaultTimeoutTimeSpan = TimeSpan.FromSeconds(15) }.Build());
            b.AddDecorator<ServicesSettings>((_, services) => new ServicesSettings.Builder(services) { ServiceTimeout = 15 }.Build());
        });
        Assert.Equal(15f, drak.Get<NetSettings>().DefaultTimeout);
        Assert.Equal(15f, drak.Get<ServicesSettings>().ServiceTimeout);
        Assert.Equal(512, drak.Get<ServicesSettings>().MinimumCompressionLength);
        // Proves that the client was built from the decorated settings and not from the ones
        // underneath.
        Assert.Same(drak.Get<ServicesSettings>(), drak.Get<ServiceClientBase>().Settings);
    }

    [Fact]
    public void Decorator_puts_its_settings_on_the_convenience_overloads()
    {
        var seen = new List<string?>();
        // The stub notes the address of each request and answers 200 at once, so the order of the
        // list is the order of the calls below.
        var web = new StubWebClient(request =>
        {
            seen.Add(request.Url);
            return Task.FromResult(new WebResult(request, new Quorvel.Core.Net.BasicWebResponse(200, "{}", null, null)));
        });
        var own = new ServicesSettings.Builder { QuorvelAppId = "a", QuorvelServiceUrl = "http://own/" }.Build();
        var replaced = new ServicesSettings.Builder(own) { QuorvelServiceUrl = "http://decorated/" }.Build();
        var inner = new ServiceClient(web, own, new DeviceInfoDefault());
        var decorator = new ServiceClientDecorator(inner, replaced);

        ServiceRig.Done(decorator.RequestJson("a", WebMethod.Post));
        ServiceRig.Done(decorator.RequestString("b", WebMethod.Post, "{}"));
        ServiceRig.Done(decorator.RequestString("c", WebMethod.Post));
        ServiceRig.Done(decorator.SimpleRequestJson("d", WebMethod.Post, null, null));
        ServiceRig.Done(decorator.RequestString("e", WebMethod.Post, "{}", own));
        Assert.Equal(["http://decorated/a", "http://decorated/b", "http://decorated/c", "http://decorated/d", "http://own/e"], seen);
        Assert.Same(replaced, decorator.Settings);
        // With null settings the decorator falls back to those of the client it wraps.
        Assert.Same(own, new ServiceClientDecorator(inner, null).Settings);

        var ready = 0;
        // The handler is attached to the decorator, and setting the session through it must raise
        // the event exactly once. The session ends up on the inner client, so both objects report
        // the same one.
        decorator.Ready += (_, _) => ready++;
        decorator.SetSession(ServiceRig.SignedIn());
        Assert.Equal(1, ready);
        Assert.True(decorator.HasUserAuth);
        Assert.Same(inner.Session, decorator.Session);
        // This overload, with a session but without headers, ends in an error result rather than
        // an exception. The message begins like the one BareClient gets from the base class.
        Assert.StartsWith("RequestString with overrideSession", ServiceRig.Done(decorator.RequestString("f", WebMethod.Post, "{}", null, own)).ErrorInfo!.Message);
    }

    [Fact]
    public void Disposing_the_decorator_leaves_the_shared_client_working()
    {
        var web = new StubWebClient(request => Task.FromResult(new WebResult(request, new Quorvel.Core.Net.BasicWebResponse(200, "{}", null, null))));
        var inner = new ServiceClient(web, new ServicesSettings.Builder { QuorvelAppId = "a", QuorvelServiceUrl = "http://own/" }.Build(), new DeviceInfoDefault());
        // A disposed ServiceClient reports null settings, so the non-null settings and the
        // successful request below show that the inner client was left alone.
        new ServiceClientDecorator(inner, null).Dispose();
        Assert.NotNull(inner.Settings);
        Assert.True(ServiceRig.Done(inner.RequestString("x", WebMethod.Post, "{}")).IsSuccessful);
    }

    [Fact]
    public void Authorisation_checks()
    {
        var web = new StubWebClient(request => Task.FromResult(new WebResult(request, null)));
        var client = new ServiceClient(web, new ServicesSettings(), new DeviceInfoDefault());
        // A missing client fails with the same wording as one without a session; neither case
        // throws.
        Assert.EndsWith(" serviceClient has user auth.", ServicesPreconditions.HasUserAuth(client).ErrorMessage);
        Assert.EndsWith(" serviceClient has user auth.", ServicesPreconditions.HasUserAuth(null).ErrorMessage);
        Assert.Contains("serviceClient has user or internal auth.", ServicesPreconditions.HasUserOrInternalAuth(client).ErrorMessage);
        Assert.NotNull(ServicesPreconditions.HasUserOrInternalAuth(null).ErrorMessage);

        client.SetSession(ServiceRig.SignedIn());
        Assert.True(ServicesPreconditions.HasUserAuth(client));
        // With a user session the id has to be left out: null passes, while naming Pid 5 fails.
        Assert.True(ServicesPreconditions.HasUserOrInternalAuth(client, (Pid?)null));
        Assert.False(ServicesPreconditions.HasUserOrInternalAuth(client, new Pid(5)));

        // Internal auth turns the rule round. An id must now be named, so Yelmid 5 passes and null
        // fails.
        client.SetInternalAuth();
        Assert.True(ServicesPreconditions.HasInternalAuth(client));
        Assert.True(ServicesPreconditions.HasUserOrInternalAuth(client, new Yelmid(5)));
        Assert.False(ServicesPreconditions.HasUserOrInternalAuth(client, (Yelmid?)null));

        // The collector is passed by reference and gathers the outcomes. Internal auth has
        // replaced the user session, so the first check fails and the second passes, and the later
        // pass must not clear the earlier failure.
        var checks = default(Quorvel.Core.ErrorHandling.MultiPreconditions);
        ServicesMultiPreconditions.HasUserAuth(ref checks, client);
        ServicesMultiPreconditions.HasInternalAuth(ref checks, client);
        Assert.EndsWith(" serviceClient has user auth.", checks.ErrorMessage);
        Assert.False(checks.IsSuccessful);
    }

    [Fact]
    public void Curl_line_quotes_every_value_and_redacts_secrets()
    {
        var request = new Kit.Tests.Net.Web.PlainRequest(WebMethod.Post, "https://host/x?a=1&b=2");
        request.Headers["Authorization"] = "token secret-1";
        request.Headers["X-Note"] = "it's";
        var line = new ServiceClient.CurlCall(request, "{\"q\":\"a'; rm -rf ~; '\",\"token\":\"secret-2\"}", includeProgramName: true).ToString();
        // Inside single quotes a shell takes everything literally except the quote itself. Each
        // one is therefore written as a closing quote, an escaped quote and a reopening quote,
        // which turns it's into 'it'\''s'. The Authorization header and the token member of the
        // body are both replaced by [Redacted].
        Assert.Equal("curl -i -X POST -H 'Authorization:[Redacted]' -H 'X-Note:it'\\''s' -d '{\"q\":\"a'\\''; rm -rf ~; '\\''\",\"token\":\"[Redacted]\"}' 'https://host/x?a=1&b=2'", line);
        Assert.DoesNotContain("secret", line);
        Assert.StartsWith("-i -X GET", new ServiceClient.CurlCall(new Kit.Tests.Net.Web.PlainRequest(WebMethod.Get), null, false).ToString());
    }

    // The line is one form on every host, and a shell hands every value back exactly as it was: nothing runs.
    [Fact]
    public async Task A_shell_reads_the_curl_line_back_as_the_very_values_and_runs_nothing_of_them()
    {
        // Mixes both kinds of quote, two forms of command substitution, separators, variables, a
        // backslash, typographic quotes and a line break. Had a shell run either touch, a file
        // named pwned would appear in its working directory.
        const string nasty = "a'b\"c$(touch pwned)`touch pwned`&calc;|x>y %PATH% $env:HOME \\ ’‘\nnext";
        var request = new Kit.Tests.Net.Web.PlainRequest(WebMethod.Post, "https://host/x?a=1&b=$(id)");
        request.Headers["X-Note"] = nasty;
        // The raw quote and line break make this body invalid JSON, and it must still come through
        // unchanged.
        var line = new ServiceClient.CurlCall(request, "{\"q\":\"" + nasty + "\"}", includeProgramName: true).ToString();
        var folder = Directory.CreateTempSubdirectory("curl-line-").FullName;
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo("/bin/sh")
            {
                WorkingDirectory = folder,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-c");
            // printf repeats its format for every argument, so each one is printed followed by a
            // NUL, a character that no argument can contain. Cutting off "curl " leaves just the
            // arguments, so no request is made.
            start.ArgumentList.Add("printf '%s\\0' " + line["curl ".Length..]);
            using var shell = System.Diagnostics.Process.Start(start)!;
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            string output;
            try
            {
                // Output is read to its end before waiting for the exit; the other way round, a
                // full pipe could block both processes.
                output = await shell.StandardOutput.ReadToEndAsync(limit.Token);
                await shell.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                // Cancelling the wait does not stop the process, so the whole tree is killed
                // before the folder is deleted.
                shell.Kill(entireProcessTree: true);
                throw;
            }

            // The text after the last NUL is an empty piece, which the range drops, leaving eight
            // arguments.
            Assert.Equal(
                ["-i", "-X", "POST", "-H", "X-Note:" + nasty, "-d", "{\"q\":\"" + nasty + "\"}", "https://host/x?a=1&b=$(id)"],
                output.Split('\0')[..^1]);
            // An empty folder shows that no command inside the values was run.
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
