using Platform.Scenes;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using ITimer = Quorvel.Core.Util.ITimer;

namespace Quorvel.Core.EngineUtil;

/// <summary>
/// The container's dispatcher in the game: work posted on the engine thread runs at once, work from any
/// other thread runs at the dispatcher's next frame; after it the shared heartbeat is pumped once a frame.
/// Build it on the engine thread: that thread is recorded as the engine thread.
/// </summary>
public class EngineThreadDispatcher : ThreadDispatcherBase, IReusableDispatcher
{
    public const string ObjectName = "Engine Thread Dispatcher";

    private readonly ManualHeartBeat heartBeat = new();
    private readonly SceneObject sceneObject;

    public EngineThreadDispatcher()
        : this(Scene.Current ?? throw new InvalidOperationException("EngineThreadDispatcher needs a running scene: no Scene.Current is set"))
    {
    }

    internal EngineThreadDispatcher(Scene scene)
    {
        sceneObject = scene.CreateObject(ObjectName);
        sceneObject.KeepAcrossLoads = true;
        sceneObject.IsHidden = true;
        Script = sceneObject.AddBehaviour<EngineThreadDispatcherScript>();
        Script.HeartBeat = heartBeat;
        Script.EngineThread = Thread.CurrentThread;
    }

    public EngineThreadDispatcherScript Script { get; }

    // Its work runs only while its object lives in the scene the host steps.
    bool IReusableDispatcher.CanBeReused =>
        !IsDisposed && !sceneObject.IsDestroyed && ReferenceEquals(sceneObject.Scene, Scene.Current);

    public override void Invoke(Action action)
    {
        if (Preconditions.False(IsDisposed, "disposed"))
        {
            Script.Invoke(action);
        }
    }

    public override ITimer? StartTimer(TimeSpan delay, Action action) =>
        Preconditions.False(IsDisposed, "disposed") ? Script.StartTimer(delay, action) : null;

    /// <summary>The same heartbeat on every call, pumped once a frame after the queued work.</summary>
    public override IHeartBeat? GenerateHeartBeat() =>
        Preconditions.False(IsDisposed, "disposed") ? heartBeat : null;

    /// <summary>Stops every timer and heartbeat routine and destroys the hidden object; call it on the engine thread.</summary>
    protected override void Dispose(bool disposing)
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        if (disposing)
        {
            Script.StopAllRoutines();
            sceneObject.DestroyNow();
        }
    }
}
