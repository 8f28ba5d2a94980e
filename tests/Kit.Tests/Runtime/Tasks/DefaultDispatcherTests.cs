/*
 * Checks which dispatcher TaskUtil uses when a delay is started without one. The choices tested
 * are a container's dispatcher, a shared engine dispatcher while a headless scene runs, and a
 * fallback when there is neither. A manual clock replaces real time, so a delay is due only when
 * the test advances it. Both the clock and the dispatcher choice are static state, which is why
 * the class belongs to a collection and cleans up on both sides of a test.
 */
using Kit.Tests.Support;
using Platform.Hosting;
using Quorvel.Core;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Kit.Tests.Runtime.Tasks;

[Collection(TaskUtilStateCollection.Name)]
public sealed class DefaultDispatcherTests : IDisposable
{
    private readonly ManualTimeProvider clock = new();

    public DefaultDispatcherTests()
    {
        // Cleaning first drops a dispatcher choice that earlier code may have left behind, which
        // would otherwise decide where these delays complete.
        TaskUtil.Cleanup();
        TaskUtil.TimeProviderOverride = clock;
    }

    public void Dispose()
    {
        TaskUtil.TimeProviderOverride = null;
        TaskUtil.Cleanup();
    }

    [Fact]
    public void The_tasks_package_makes_the_container_s_dispatcher_deliver_delays_given_none()
    {
        var builder = new Drak.Builder(new DrakSettings("app", "1"));
        builder.Register<DrakDependencyCoreTasks>();
        builder.Register<ManualDispatcherPackage>();
        using var drak = builder.Build(true);
        var dispatcher = Assert.IsType<ManualThreadDispatcher>(drak.Get<ThreadDispatcherBase>());

        var delay = TaskUtil.Delay(TimeSpan.FromSeconds(2));
        clock.Advance(TimeSpan.FromSeconds(2));
        // The timer has fired, but the completion only waits in the queue. This proves that the
        // delay uses the container's dispatcher, since the fallback would have completed it
        // already.
        Assert.False(delay.IsCompleted);
        dispatcher.ProcessQueue();

        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void Without_an_installed_factory_a_delay_still_completes()
    {
        // No container and no running scene: the fallback dispatcher runs the completion at once.
        var delay = TaskUtil.Delay(TimeSpan.FromSeconds(1));
        clock.Advance(TimeSpan.FromSeconds(1));

        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void Without_a_factory_delays_share_one_engine_dispatcher_while_its_scene_runs()
    {
        // The host is discarded on purpose; constructing it is what makes a scene available to
        // CurrentDispatcher.
        _ = new HeadlessHost();
        var shared = Assert.IsType<EngineThreadDispatcher>(TaskUtil.CurrentDispatcher());

        // Each delay used to leave a hidden dispatcher object of its own behind.
        var delays = Enumerable.Range(0, 3).Select(_ => TaskUtil.Delay(TimeSpan.FromSeconds(1))).ToArray();
        Assert.Same(shared, TaskUtil.CurrentDispatcher());
        clock.Advance(TimeSpan.FromSeconds(1));
        // The host is not stepped here, so advancing the clock on this thread is enough to
        // complete all three.
        Assert.All(delays, delay => Assert.True(delay.IsCompletedSuccessfully));

        // Another scene, or a disposed dispatcher, gets a new one that runs where the host steps.
        var next = new HeadlessHost();
        var moved = Assert.IsType<EngineThreadDispatcher>(TaskUtil.CurrentDispatcher());
        Assert.NotSame(shared, moved);
        Assert.Same(next.Scene, moved.Script.Scene);
        moved.Dispose();
        Assert.NotSame(moved, TaskUtil.CurrentDispatcher());
    }

    /// <summary>
    /// Stands in for an application's own package, supplying a dispatcher that the test can pump by
    /// hand.
    /// </summary>
    private sealed class ManualDispatcherPackage : Drak.Dependency
    {
        public override void Init(Drak.Builder builder) =>
            builder.SetFactory<ThreadDispatcherBase>(_ => new ManualThreadDispatcher(invokeOnThisThread: false));
    }
}
