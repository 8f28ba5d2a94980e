using Quorvel.Core.Util;

namespace Quorvel.Core.EngineUtil;

/// <summary>
/// Puts the core services on the engine: the engine-thread dispatcher (and so the per-frame heartbeat)
/// and the engine's stored preferences replace the core defaults, in the defaults' build slots.
/// </summary>
public sealed class DrakDependencyCoreUtilEngine : Drak.Dependency<DrakDependencyCoreUtil>
{
    public override void Init(Drak.Builder builder)
    {
        builder.SetFactory<ThreadDispatcherBase>(_ => new EngineThreadDispatcher());
        builder.SetFactory<PreferencesBase>(_ => new EnginePreferences());
    }
}
