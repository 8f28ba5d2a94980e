/*
 * Tests the bridge that matches JSON messages from native code to registered callbacks.
 * Registering returns an id, a message carrying that id is passed to InvokeCallback, and the
 * callback gets the parsed result once or repeatedly, depending on its keep flag. The bridge is a
 * single behaviour on a scene object, while registration is static, so each test gets a new host
 * and destroys the bridge afterwards.
 */
using Platform.Hosting;
using Quorvel.Core.EngineUtil;

namespace Kit.Tests.Runtime.EngineGlue;

[Collection(PluginBridgeCollection.Name)]
public sealed class PluginCallbackBridgeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Teardown must leave no registrations behind: the cap test counts on 1024 free places, while
    /// other tests leave kept callbacks registered.
    /// </summary>
    public void Dispose() => PluginCallbackBridge.Instance.Owner.DestroyNow();

    [Fact]
    public void The_bridge_lives_on_a_hidden_object_named_for_native_code()
    {
        var bridge = PluginCallbackBridge.Instance;

        Assert.Same(bridge, PluginCallbackBridge.Instance);
        Assert.Equal("PluginCallbackBridge", bridge.Owner.Name);
        Assert.True(bridge.Owner.IsHidden);
        Assert.True(bridge.Owner.KeepAcrossLoads);
    }

    [Fact]
    public void A_second_bridge_destroys_its_own_object()
    {
        var first = PluginCallbackBridge.Instance;

        var other = host.Scene.CreateObject("other");
        // Adding the behaviour is what triggers the check: the newcomer finds a bridge in place
        // and destroys its own object, and the first stays the instance.
        other.AddBehaviour<PluginCallbackBridge>();

        Assert.True(other.IsDestroyed);
        Assert.Same(first, PluginCallbackBridge.Instance);
    }

    [Fact]
    public void A_callback_not_kept_runs_once()
    {
        var results = new List<PluginCallbackResult>();
        var id = PluginCallbackBridge.RegisterPluginCallback(results.Add, keepRegisteredOnCallback: false);
        var message = $$"""{"callbackId":"{{id}}","data":{"token":"abc"},"error":null}""";

        PluginCallbackBridge.Instance.InvokeCallback(message);
        // The same message is sent again on purpose; the first call used up the registration, so
        // this one must find nothing.
        PluginCallbackBridge.Instance.InvokeCallback(message);

        var result = Assert.Single(results);
        Assert.Equal(id, result.CallbackId);
        Assert.Equal("abc", result.DataAsDictionary!["token"]);
        Assert.False(result.HasError);
    }

    [Fact]
    public void A_kept_callback_runs_until_unregistered()
    {
        var calls = 0;
        var id = PluginCallbackBridge.RegisterPluginCallback(_ => calls++, keepRegisteredOnCallback: true);
        var message = $$"""{"callbackId":"{{id}}","data":"x"}""";

        PluginCallbackBridge.Instance.InvokeCallback(message);
        PluginCallbackBridge.Instance.InvokeCallback(message);
        // Two messages came before this and one follows, so a count of 2 shows both that the
        // callback was kept and that unregistering took effect.
        PluginCallbackBridge.UnregisterCallback(id);
        PluginCallbackBridge.Instance.InvokeCallback(message);

        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_text_callback_gets_data_and_error_only_when_they_are_texts()
    {
        PluginCallbackData? received = null;
        var id = PluginCallbackBridge.RegisterCallback(data => received = data, keepRegisteredOnCallback: false);

        // The data is an array, so the text callback sees null for it, while the error is a text
        // and comes through.
        PluginCallbackBridge.Instance.InvokeCallback($$"""{"callbackId":"{{id}}","data":[1,2],"error":"denied"}""");

        Assert.Null(received!.Data);
        Assert.Equal("denied", received.ErrorAsString);
        Assert.True(received.HasError);
    }

    /// <summary>
    /// In order: no JSON, JSON that is not an object, an object without an id, an id nobody holds,
    /// a broken escape inside the id, and null. None may throw or reach the waiting callback.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"data":"no id"}""")]
    [InlineData("""{"callbackId":"999999","data":"unknown id"}""")]
    [InlineData("""{"callbackId":"\u00""")]
    [InlineData(null)]
    public void Messages_that_name_no_waiting_callback_are_ignored(string? message)
    {
        var calls = 0;
        PluginCallbackBridge.RegisterPluginCallback(_ => calls++, keepRegisteredOnCallback: true);

        PluginCallbackBridge.Instance.InvokeCallback(message);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Beyond_the_cap_a_callback_is_refused_not_reported_as_registered()
    {
        var ids = Enumerable.Range(0, 1024).Select(_ => PluginCallbackBridge.RegisterPluginCallback(_ => { }, true)).ToList();

        Assert.All(ids, Assert.NotNull);
        // The 1025th registration returns null, so a caller can tell that its callback will not be
        // called.
        Assert.Null(PluginCallbackBridge.RegisterPluginCallback(_ => { }, true));
        // Removing one registration frees its place, so the cap counts callbacks currently held,
        // not those ever registered.
        PluginCallbackBridge.UnregisterCallback(ids[0]);
        Assert.NotNull(PluginCallbackBridge.RegisterPluginCallback(_ => { }, true));
    }

    [Fact]
    public void A_missing_callback_gets_no_id()
    {
        Assert.Null(PluginCallbackBridge.RegisterPluginCallback(null, false));
        Assert.Null(PluginCallbackBridge.RegisterCallback(null, false));
    }
}

/// <summary>
/// Test classes that use the static bridge join this collection so that they do not run in parallel
/// and disturb each other's registrations.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PluginBridgeCollection
{
    public const string Name = "plug-in callback bridge";
}
