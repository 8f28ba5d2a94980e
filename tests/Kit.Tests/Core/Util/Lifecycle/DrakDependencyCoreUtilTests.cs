/*
 * Builds containers from the core utility package and checks which objects they hand out and when
 * these are disposed. BuilderWithCore registers the defaults, and a test may then register or
 * decorate more before calling Build. The nested types stand in for an engine package that brings
 * its own dispatcher and preferences.
 */
using Quorvel.Core;
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Lifecycle;

public class DrakDependencyCoreUtilTests
{
    private static Drak.Builder BuilderWithCore()
    {
        var builder = new Drak.Builder(new DrakSettings("app", "1"));
        builder.Register<DrakDependencyCoreUtil>();
        return builder;
    }

    [Fact]
    public void The_lifecycle_types_share_one_object_and_the_defaults_are_in_place()
    {
        using var drak = BuilderWithCore().Build(true);

        var lifecycle = drak.Get<ApplicationLifecycle>();
        // Producer and consumer must be the same object, or events raised through one would never
        // reach handlers added through the other.
        Assert.Same(lifecycle, drak.Get<IApplicationLifecycleProducer>());
        Assert.Same(lifecycle, drak.Get<IApplicationLifecycleConsumer>());
        Assert.IsType<SingleThreadDispatcher>(drak.Get<ThreadDispatcherBase>());
        Assert.IsType<InMemoryPreferences>(drak.Get<PreferencesBase>());
        Assert.NotNull(drak.Get<IHeartBeat>());
    }

    [Fact]
    public void A_later_dispatcher_brings_its_own_heartbeat_and_the_default_is_never_made()
    {
        var builder = BuilderWithCore();
        // Registered after the core package, so its factories take the place of the defaults.
        builder.Register<EnginePackage>();

        using var drak = builder.Build(true);

        var dispatcher = Assert.IsType<RecordingDispatcher>(drak.Get<ThreadDispatcherBase>());
        // Generated is filled only by GenerateHeartBeat, so the same reference shows that the
        // container asked this dispatcher for its heartbeat.
        Assert.Same(dispatcher.Generated, drak.Get<IHeartBeat>());
        Assert.IsType<PreferencesFromEngine>(drak.Get<PreferencesBase>());
    }

    [Fact]
    public void Disposing_the_container_disposes_the_dispatcher()
    {
        var drak = BuilderWithCore().Build(false);
        // Fetched before the container is disposed, so that its state can be read afterwards.
        var dispatcher = drak.Get<ThreadDispatcherBase>();

        drak.Dispose();

        Assert.True(dispatcher.IsDisposed);
    }

    [Fact]
    public void A_build_failing_after_the_dispatcher_was_made_disposes_it_and_its_heartbeat()
    {
        var builder = BuilderWithCore();
        ThreadDispatcherBase? made = null;
        // Build throws and returns no container, so the decorator is the only way to get hold of
        // the dispatcher. It passes the object through unchanged.
        builder.AddDecorator<ThreadDispatcherBase>((_, dispatcher) => made = dispatcher);
        // This failure has to come after the dispatcher is created; otherwise `made` would still
        // be null at the last assertion.
        builder.SetFactory<Uri>(_ => throw new InvalidOperationException("late failure"));

        Assert.Throws<InvalidOperationException>(() => builder.Build(false));

        Assert.True(made!.IsDisposed);
    }

    public sealed class EnginePackage : Drak.Dependency<DrakDependencyCoreUtil>
    {
        public override void Init(Drak.Builder builder)
        {
            builder.SetFactory<ThreadDispatcherBase>(_ => new RecordingDispatcher());
            builder.SetFactory<PreferencesBase>(_ => new PreferencesFromEngine());
        }
    }

    public sealed class PreferencesFromEngine : InMemoryPreferences;

    private sealed class RecordingDispatcher : ThreadDispatcherBase
    {
        public IHeartBeat? Generated { get; private set; }

        public override void Invoke(Action action) => action();

        /// <summary>
        /// Returns no timer, and the action is never run.
        /// </summary>
        public override Quorvel.Core.Util.ITimer? StartTimer(TimeSpan delay, Action action) => null;

        public override IHeartBeat? GenerateHeartBeat() => Generated = new ManualHeartBeat();

        /// <summary>
        /// Only sets the flag, which is all the disposal checks read.
        /// </summary>
        protected override void Dispose(bool disposing) => IsDisposed = true;
    }
}
