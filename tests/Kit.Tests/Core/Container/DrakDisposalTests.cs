/*
 * Checks what disposing a Drak container does to the services it built and to the actions hung on
 * them. Each test registers services on a builder, builds with validation off, disposes, and
 * compares the shared log with the expected order. Nothing is asked for through Get before
 * disposal, so services must get constructed without a request. xUnit creates a new class instance
 * for each test, which gives each one an empty log and a fresh builder.
 */
using Quorvel.Core;

namespace Kit.Tests.Core.Container;

public class DrakDisposalTests
{
    private readonly List<string> log = new();
    private readonly Drak.Builder builder = new(new DrakSettings("app", "1"));

    /// <summary>
    /// Service is registered last, so it goes first: its actions A2 and A1, then its own Dispose.
    /// The throws from A2 and from "older" must neither stop the remaining steps nor leave Dispose.
    /// </summary>
    [Fact]
    public void Dispose_runs_newest_service_first_its_actions_last_added_first_and_survives_throws()
    {
        builder.SetFactory(_ => new Disposable("older", log, throws: true));
        builder.SetFactory(_ => new Service(new Disposable("newer", log)));
        builder.OnDispose<Service>(() => log.Add("A1"));
        builder.OnDispose<Service>(() => { log.Add("A2"); throw new InvalidOperationException("A2"); });
        var drak = builder.Build(false);
        drak.OnDispose<Disposable>(() => log.Add("older action"));

        drak.Dispose();

        Assert.Equal(new[] { "A2", "A1", "newer", "older action", "older" }, log);
    }

    [Fact]
    public void A_second_dispose_does_nothing_and_get_then_fails()
    {
        builder.SetFactory(_ => new Disposable("only", log));
        var drak = builder.Build(false);

        drak.Dispose();
        drak.Dispose();

        Assert.Equal(new[] { "only" }, log);
        var error = Assert.Throws<InvalidOperationException>(() => drak.Get<Disposable>());
        Assert.Equal("Attempting to get Disposable which has not been registered with set or set factory", error.Message);
    }

    [Fact]
    public void Actions_for_types_never_constructed_never_run()
    {
        builder.OnDispose<Service>(() => log.Add("builder"));
        var drak = builder.Build(false);
        drak.OnDispose<Disposable>(() => log.Add("container"));

        drak.Dispose();

        Assert.Empty(log);
    }

    [Fact]
    public void Actions_added_to_one_container_do_not_reach_the_builder_or_later_containers()
    {
        builder.Set(new Service(new Disposable("service", log)));
        builder.OnDispose<Service>(() => log.Add("builder"));
        var first = builder.Build(false);
        first.OnDispose<Service>(() => log.Add("first only"));
        var second = builder.Build(false);

        second.Dispose();
        first.Dispose();

        // Both containers dispose the same Service instance, so "service" appears twice. "first
        // only" was added after "builder" and therefore runs before it.
        Assert.Equal(new[] { "builder", "service", "first only", "builder", "service" }, log);
    }

    [Fact]
    public void One_object_under_two_types_is_disposed_once_per_type()
    {
        // The IDisposable factory hands back the Disposable instance, so two registrations lead to
        // one object.
        builder.SetFactory(_ => new Disposable("shared", log));
        builder.SetFactory<IDisposable>(i => i.Get<Disposable>());
        var drak = builder.Build(false);

        drak.Dispose();

        Assert.Equal(new[] { "shared", "shared" }, log);
    }

    public sealed class Service(IDisposable inner) : IDisposable
    {
        public void Dispose() => inner.Dispose();
    }
}
