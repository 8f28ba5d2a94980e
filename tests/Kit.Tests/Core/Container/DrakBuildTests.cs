/*
 * Pins how Drak.Builder and the container it builds create, decorate, hand out and dispose
 * services. A test registers instances, factories and decorators on the shared builder field,
 * calls Build, and checks the result or the exception. Factories ask the initializer for what they
 * depend on, which may construct those services on the way. The Logged helper records construction
 * order in a list that is fresh for each test, and the small classes at the end exist only to be
 * registered.
 */
using Quorvel.Core;

namespace Kit.Tests.Core.Container;

public class DrakBuildTests
{
    private readonly List<string> made = new();
    private readonly Drak.Builder builder = new(new DrakSettings("app-id", "2.1"));

    /// <summary>
    /// The name is added after the factory returns, so a dependency built inside it is listed
    /// before the service that asked for it.
    /// </summary>
    private Drak.Factory<T> Logged<T>(Func<Drak.Initializer, T> create) => initializer =>
    {
        var value = create(initializer);
        made.Add(typeof(T).Name);
        return value;
    };

    [Fact]
    public void Build_constructs_every_service_once_in_first_registration_order()
    {
        // A comes first, but its factory asks for B, so B is finished before A. When the build
        // reaches B's own slot it is already there and is not made again.
        builder.SetFactory(Logged(i => new A(i.Get<B>())));
        builder.SetFactory(Logged(_ => new B()));
        builder.SetFactory(Logged(_ => new C()));
        // A second factory replaces the first but keeps C's slot, ahead of D.
        builder.SetFactory(Logged(_ => new D()));
        builder.SetFactory(Logged(_ => new C { Tag = "second" }));

        using var drak = builder.Build(false);

        Assert.Equal(new[] { "B", "A", "C", "D" }, made);
        Assert.Same(drak.Get<B>(), drak.Get<A>().B);
        Assert.Equal("second", drak.Get<C>().Tag);
        Assert.Equal("2.1", drak.Get<DrakSettings>().AppVersion);
    }

    [Fact]
    public void Get_after_build_never_constructs_again_and_each_build_is_independent()
    {
        var shared = new B();
        builder.Set(shared);
        builder.SetFactory(Logged(_ => new C()));

        using var first = builder.Build(false);
        using var second = builder.Build(false);

        Assert.Same(first.Get<C>(), first.Get<C>());
        Assert.NotSame(first.Get<C>(), second.Get<C>());
        // An instance given to Set is handed out by both containers, whereas a factory runs once
        // for each build.
        Assert.Same(shared, second.Get(typeof(B)));
        Assert.Equal(new[] { "C", "C" }, made);
    }

    [Fact]
    public void Decorators_run_in_order_after_the_factory_and_can_be_removed()
    {
        builder.SetFactory(_ => new C { Tag = "f" });
        builder.AddDecorator<C>((_, c) => new C { Tag = c.Tag + "1" });
        builder.AddDecorator<C>((_, c) => new C { Tag = c.Tag + "2" });
        // A decorator alone does not register a type: D has no factory, so this one is skipped by
        // the build and Get fails below.
        builder.AddDecorator<D>((_, d) => throw new InvalidOperationException("never run"));

        using (var drak = builder.Build(false))
        {
            // Each decorator receives the result of the one before: f, then f1, then f12.
            Assert.Equal("f12", drak.Get<C>().Tag);
            Assert.Throws<InvalidOperationException>(() => drak.Get<D>());
        }

        Assert.True(builder.RemoveDecorators<C>());
        // The result tells whether there was anything to remove, so the second call returns false.
        Assert.False(builder.RemoveDecorators<C>());
        using var undecorated = builder.Build(false);
        Assert.Equal("f", undecorated.Get<C>().Tag);
    }

    [Fact]
    public void A_stored_null_reads_as_null_and_reaches_the_decorators()
    {
        // Starts out non-null, so that finding null later proves the decorator ran and was given
        // the stored null.
        C? seen = new();
        builder.Set<C?>(null);
        builder.AddDecorator<C?>((_, c) => seen = c);
        builder.SetFactory(i => new Holder(i.Get<C?>()));

        using var drak = builder.Build(false);

        Assert.Null(seen);
        Assert.Null(drak.Get<C?>());
        Assert.Null(drak.Get<Holder>().Value);
    }

    [Fact]
    public void A_decorator_returning_another_type_fails_the_next_typed_decorator_with_a_cast_error()
    {
        builder.SetFactory(_ => new C());
        // The untyped form may return anything without an immediate check; the error comes when
        // the next decorator needs the string as a C.
        builder.AddDecorator(typeof(C), (_, _) => "not a C");
        builder.AddDecorator<C>((_, c) => c);

        Assert.Throws<InvalidCastException>(() => builder.Build(false));
    }

    /// <summary>
    /// The second line of the message lists the types under construction, newest first, then the
    /// type asked for again. When A needs B and B needs A, that is B, A and once more A.
    /// </summary>
    [Theory]
    [InlineData(false, "Cycle detected when executing factory for A\nB -> A -> A")]
    [InlineData(true, "Cycle detected when executing factory for A\nA -> A")]
    public void Cycles_are_reported_newest_first(bool selfReference, string expected)
    {
        if (selfReference)
        {
            builder.SetFactory<A>(i => i.Get<A>());
        }
        else
        {
            builder.SetFactory(i => new A(i.Get<B>()));
            // B has no use for an A; asking for it is enough to close the cycle.
            builder.SetFactory<B>(i => { i.Get<A>(); return new B(); });
        }

        var error = Assert.Throws<InvalidOperationException>(() => builder.Build(false));

        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void A_factory_asking_for_an_unregistered_type_fails_the_build_with_its_name()
    {
        builder.SetFactory(i => new A(i.Get<B>()));

        // Factories run during Build, so a missing registration shows up here and not at the first
        // Get.
        var error = Assert.Throws<InvalidOperationException>(() => builder.Build(false));

        Assert.Equal("Attempting to get B which has not been registered with set or set factory", error.Message);
    }

    [Fact]
    public void A_failed_build_disposes_what_it_had_made_newest_first()
    {
        var log = new List<string>();
        builder.SetFactory(_ => new Disposable("first", log));
        // Registers a clean-up action while C is being made, after the first Disposable. Clean-up
        // goes backwards, so "action" is logged before "first".
        builder.SetFactory(i => { i.OnDispose<Disposable>(() => log.Add("action")); return new C(); });
        builder.SetFactory<D>(_ => throw new TimeoutException("factory failed"));
        // Registered under the interface, so it takes a slot of its own behind D and does not
        // replace the first factory. The build stops at D, so it is never made and never logged.
        builder.SetFactory<IDisposable>(_ => new Disposable("never", log));

        // The factory's own exception comes out unwrapped, after the clean-up.
        var error = Assert.Throws<TimeoutException>(() => builder.Build(false));

        Assert.Equal("factory failed", error.Message);
        Assert.Equal(new[] { "action", "first" }, log);
    }

    [Fact]
    public void Construction_events_bracket_a_construction_and_a_failing_one_is_not_finished()
    {
        var started = new List<string>();
        var finished = new List<string>();
        void OnStarted(string name) => started.Add(name);
        void OnFinished(string name) => finished.Add(name);
        void Throwing(string name) => throw new InvalidOperationException(name);
        // Subscribed ahead of OnStarted to show that a throwing handler neither keeps later
        // handlers from being told nor fails the build, which must still end with the factory's
        // TimeoutException.
        Drak.Initializer.OnTypeConstructionStarted += Throwing;
        Drak.Initializer.OnTypeConstructionStarted += OnStarted;
        Drak.Initializer.OnTypeConstructionFinished += OnFinished;
        try
        {
            builder.SetFactory(_ => new EventProbe());
            builder.SetFactory<FailingProbe>(_ => throw new TimeoutException());

            Assert.Throws<TimeoutException>(() => builder.Build(false));
        }
        finally
        {
            // The events are static: a handler left subscribed would go on running for containers
            // that other tests build.
            Drak.Initializer.OnTypeConstructionStarted -= Throwing;
            Drak.Initializer.OnTypeConstructionStarted -= OnStarted;
            Drak.Initializer.OnTypeConstructionFinished -= OnFinished;
        }

        // Other tests build containers at the same time; look only at this test's types.
        Assert.Equal(new[] { typeof(EventProbe).FullName, typeof(FailingProbe).FullName }, started.Where(IsProbe));
        // FailingProbe was started but its factory threw, so only EventProbe is reported as
        // finished.
        Assert.Equal(new[] { typeof(EventProbe).FullName }, finished.Where(IsProbe));
    }

    [Fact]
    public void Null_arguments_are_named()
    {
        // Checks the parameter name as well as the exception type, so renaming one of these
        // parameters breaks the test.
        Assert.Equal("type", Assert.Throws<ArgumentNullException>(() => builder.Set(null!, 1)).ParamName);
        Assert.Equal("factory", Assert.Throws<ArgumentNullException>(() => builder.SetFactory<A>(null!)).ParamName);
        Assert.Equal("decorator", Assert.Throws<ArgumentNullException>(() => builder.AddDecorator<A>(null!)).ParamName);
        Assert.Equal("action", Assert.Throws<ArgumentNullException>(() => builder.OnDispose<A>(null!)).ParamName);
        using var drak = builder.Build(false);
        Assert.Equal("type", Assert.Throws<ArgumentNullException>(() => drak.Get(null!)).ParamName);
    }

    /// <summary>
    /// The events carry full type names, so a type used in the event test must have a name ending
    /// in Probe to be counted.
    /// </summary>
    private static bool IsProbe(string name) => name.EndsWith("Probe", StringComparison.Ordinal);

    public sealed class A(B? b)
    {
        public B? B { get; } = b;
    }

    public sealed class B;

    public sealed class C
    {
        /// <summary>
        /// Lets a test tell which factory or decorator produced the instance.
        /// </summary>
        public string Tag { get; init; } = "";
    }

    public sealed class D;

    /// <summary>
    /// Keeps what its factory received, so a test can see that a null service was passed on as
    /// null.
    /// </summary>
    public sealed class Holder(C? value)
    {
        public C? Value { get; } = value;
    }

    public sealed class EventProbe;

    public sealed class FailingProbe;
}
