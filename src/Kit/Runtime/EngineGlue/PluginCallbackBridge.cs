using System.Globalization;
using Platform.Scenes;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;

namespace Quorvel.Core.EngineUtil;

/// <summary>
/// The scene behaviour through which native plug-ins answer asynchronous calls: each answer is a
/// JSON message naming a registered callback. Native code addresses it by its object's name.
/// </summary>
public class PluginCallbackBridge : Behaviour
{
    public const string SceneObjectName = "PluginCallbackBridge";

    private const int maxCallbacks = 1024;
    private static readonly object callbacksLockObject = new();
    private static PluginCallbackBridge? instance;

    private readonly Dictionary<string, PluginCallback> callbacks = [];
    private int callbackIndex;

    /// <summary>The live bridge, created on a hidden object of the current scene when there is none.</summary>
    public static PluginCallbackBridge Instance
    {
        get
        {
            if (Volatile.Read(ref instance) is { IsDestroyed: false } live)
                return live;
            var scene = Scene.Current ?? throw new InvalidOperationException("PluginCallbackBridge needs a running scene: no Scene.Current is set");
            var owner = scene.CreateObject(SceneObjectName);
            owner.KeepAcrossLoads = true;
            owner.IsHidden = true;
            var bridge = owner.AddBehaviour<PluginCallbackBridge>();
            SetInstance(bridge);
            return bridge;
        }
    }

    /// <summary>Makes <paramref name="bridge"/> the instance; a second bridge destroys its own object.</summary>
    public static void SetInstance(PluginCallbackBridge bridge)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        var current = Volatile.Read(ref instance);
        if (current == bridge)
            return;
        if (current is null or { IsDestroyed: true })
        {
            Volatile.Write(ref instance, bridge);
            bridge.Owner.Name = SceneObjectName;
            return;
        }

        bridge.Owner.DestroyNow();
    }

    /// <summary>
    /// Registers a callback and returns its id for the native call; none when the callback is missing
    /// or <see cref="maxCallbacks"/> callbacks are already waiting.
    /// </summary>
    public static string? RegisterPluginCallback(Action<PluginCallbackResult>? callback, bool keepRegisteredOnCallback)
    {
        if (!Preconditions.NotNull(callback, "callback"))
            return null;
        var bridge = Instance;
        lock (callbacksLockObject)
        {
            // A callback that is not kept would never be called; the caller must know it was refused.
            if (!Preconditions.True(bridge.callbacks.Count < maxCallbacks, "Too many plugin callbacks are registered {0}", bridge.callbacks.Count))
                return null;
            var id = (++bridge.callbackIndex).ToString(CultureInfo.InvariantCulture);
            bridge.callbacks[id] = new PluginCallback(keepRegisteredOnCallback, callback!);
            return id;
        }
    }

    /// <summary>As <see cref="RegisterPluginCallback"/>, handing the callback the data and error as texts.</summary>
    public static string? RegisterCallback(Action<PluginCallbackData>? callback, bool keepRegisteredOnCallback)
    {
        if (!Preconditions.NotNull(callback, "callback"))
            return null;
        return RegisterPluginCallback(
            result => callback!(new PluginCallbackData(result.CallbackId, result.DataAsString, result.ErrorAsString)),
            keepRegisteredOnCallback);
    }

    public static void UnregisterCallback(string? id)
    {
        if (!Preconditions.NotNull(id, "id"))
            return;
        var bridge = Volatile.Read(ref instance);
        if (bridge is null)
            return;
        lock (callbacksLockObject)
            bridge.callbacks.Remove(id!);
    }

    /// <summary>Called by native code with a JSON message {"callbackId", "data", "error"}; anything else is ignored.</summary>
    public void InvokeCallback(string? message)
    {
        object? parsed;
        try
        {
            parsed = Json.Deserialize(message);
        }
        catch (FormatException)
        {
            // A broken escape: as unreadable as any other message that is no JSON object.
            return;
        }

        if (parsed is not Dictionary<string, object?> answer)
            return;
        if (!answer.TryGetValue("callbackId", out var idValue) || idValue is not string id)
            return;
        answer.TryGetValue("data", out var data);
        answer.TryGetValue("error", out var error);
        lock (callbacksLockObject)
        {
            if (!callbacks.TryGetValue(id, out var registered))
                return;
            if (!registered.KeepRegisteredOnCallback)
                callbacks.Remove(id);
            registered.Callback(new PluginCallbackResult(id, data, error));
        }
    }

    protected override void OnCreate() => SetInstance(this);

    protected override void OnDestroy()
    {
        Interlocked.CompareExchange(ref instance, null, this);
    }

    private sealed record PluginCallback(bool KeepRegisteredOnCallback, Action<PluginCallbackResult> Callback);
}
