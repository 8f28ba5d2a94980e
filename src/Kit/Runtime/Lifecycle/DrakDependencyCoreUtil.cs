namespace Quorvel.Core.Util;

/// <summary>
/// The core library's default services. An engine package registered later replaces the dispatcher and the
/// preferences; the heartbeat follows whichever dispatcher the container ends up with.
/// </summary>
public sealed class DrakDependencyCoreUtil : Drak.Dependency
{
    public override void Init(Drak.Builder builder)
    {
        builder.SetFactory<ThreadDispatcherBase>(_ => new SingleThreadDispatcher());
        builder.SetFactory<PreferencesBase>(_ => new InMemoryPreferences());
        builder.SetFactory(_ => new ApplicationLifecycle());
        builder.SetFactory<IApplicationLifecycleProducer>(initializer => initializer.Get<ApplicationLifecycle>());
        builder.SetFactory<IApplicationLifecycleConsumer>(initializer => initializer.Get<ApplicationLifecycle>());
        builder.SetFactory<IHeartBeat?>(initializer => initializer.Get<ThreadDispatcherBase>().GenerateHeartBeat());
    }
}
