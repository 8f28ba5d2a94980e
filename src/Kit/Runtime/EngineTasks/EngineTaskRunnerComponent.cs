using System.Collections;
using Platform.Scenes;

namespace Quorvel.Core.Tasks;

/// <summary>The hidden behaviour that hosts the routines of <see cref="EngineTaskUtil"/>. Engine thread only.</summary>
public class EngineTaskRunnerComponent : Behaviour, IEngineTaskRunner
{
    public const string ObjectName = "Engine Task Runner";

    private static EngineTaskRunnerComponent? instance;

    /// <summary>The live runner, made in the current scene when there is none or the engine destroyed it.</summary>
    public static EngineTaskRunnerComponent GetOrCreateInstance()
    {
        if (instance is { IsDestroyed: false } live)
        {
            return live;
        }

        var scene = Scene.Current ?? throw new InvalidOperationException("Engine routines need a running scene: no Scene.Current is set");
        var owner = scene.CreateObject(ObjectName);
        owner.KeepAcrossLoads = true;
        owner.IsHidden = true;
        instance = owner.AddBehaviour<EngineTaskRunnerComponent>();
        return instance;
    }

    /// <summary>Destroys the runner's object at once, which stops every routine it hosts.</summary>
    public static void Cleanup()
    {
        if (instance is null)
        {
            return;
        }

        instance.Owner.DestroyNow();
        instance = null;
    }

    public Routine RunRoutine(IEnumerator routine) => StartRoutine(routine);
}
