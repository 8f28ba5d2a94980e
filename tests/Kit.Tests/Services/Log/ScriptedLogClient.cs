using Quorvel.Core.Net;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Services.Log;

/// <summary>
/// The rig's real service client with two switches no server can give: readiness raised by hand while the
/// sign-in state says what the test wants, and requests answered by the test instead of the fake.
/// </summary>
internal sealed class ScriptedLogClient(ServiceClientBase inner) : ServiceClientDecorator(inner, null)
{
    private EventHandler? ready;

    public override event EventHandler? Ready
    {
        add => ready += value;
        remove => ready -= value;
    }

    /// <summary>Null follows the wrapped client.</summary>
    public bool? SignedIn { get; set; }

    public int ReadySubscribers => ready?.GetInvocationList().Length ?? 0;

    /// <summary>Answers a request instead of sending it; null sends it.</summary>
    public Func<string, Task<ServiceClientResult<Dictionary<string, object?>>>?>? Answer { get; set; }

    public override bool HasUserAuth => SignedIn ?? base.HasUserAuth;

    public void RaiseReady() => ready?.Invoke(this, EventArgs.Empty);

    public override Task<ServiceClientResult<Dictionary<string, object?>>> RequestJson(string uri, WebMethod method, IDictionary<string, object?>? parameters) =>
        Answer?.Invoke(uri) ?? base.RequestJson(uri, method, parameters);
}
