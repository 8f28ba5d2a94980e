using Quorvel.Authentication;
using Quorvel.Core;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Net.Engine;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Identity.SignIn;

/// <summary>The kit as a game builds it for signing in: engine glue, engine web client, the sign-in package, the fake's address.</summary>
internal static class SignInContainer
{
    public const string AppId = "tavrin-test";

    /// <summary>Built on the calling thread, which must step a headless host (the engine thread).</summary>
    public static Drak Build(string serviceUrl, bool disableSso) => Build(serviceUrl, disableSso, null);

    /// <summary>As above; <paramref name="configure"/> may add factories and decorators (callbacks, channels, time-outs) before the build.</summary>
    public static Drak Build(string serviceUrl, bool disableSso, Action<Drak.Builder>? configure)
    {
        var builder = new Drak.Builder(new DrakSettings(AppId, "1.0"));
        builder.Register<DrakDependencyCoreUtilEngine>();
        builder.Register<DrakDependencyCoreNetEngine>();
        builder.Register<DrakDependencyAuthentication>();
        builder.AddDecorator<ServicesSettings>((_, settings) => new ServicesSettings.Builder(settings) { QuorvelServiceUrl = serviceUrl }.Build());
        builder.SetFactory<AuthenticationFlowSettings>(_ => new AuthenticationFlowSettings.Builder((AuthenticationFlowCallbacksBase?)null)
        {
            HandleFrictionlessRecovery = null,
            DisableSso = disableSso,
            CustomAttributes = new Dictionary<string, string> { ["device"] = "desktop" },
        }.Build());
        configure?.Invoke(builder);
        return builder.Build(validateDependencyUnions: false);
    }
}
