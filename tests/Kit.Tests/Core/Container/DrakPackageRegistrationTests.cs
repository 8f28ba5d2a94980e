/*
 * Checks how a builder takes in packages, runs their Init methods and validates union
 * declarations. Tests register the classes from TestPackages, then read InitLog for the order of
 * Init calls or build a container to see whether validation stops it. Build(true) enforces the
 * required unions and Build(false) skips them. InitLog is state shared by the tests of a thread,
 * so it is emptied before each one.
 */
using Quorvel.Core;

namespace Kit.Tests.Core.Container;

public class DrakPackageRegistrationTests
{
    /// <summary>
    /// A thread can run several tests in turn, and entries left by an earlier one would break the
    /// exact order comparisons.
    /// </summary>
    public DrakPackageRegistrationTests() => InitLog.Reset();

    private static Drak.Builder NewBuilder() => new(new DrakSettings("app", "1.0"));

    /// <summary>
    /// TopPackage leads to UpperPackage, that to MiddlePackage, that to LeafPackage, and Init runs
    /// on the way back. Later meetings with MiddlePackage and LeafPackage, including the explicit
    /// second Register, add neither an entry nor a count, which leaves 4.
    /// </summary>
    [Fact]
    public void Register_runs_dependencies_depth_first_and_each_package_once()
    {
        var builder = NewBuilder();

        builder.Register<TopPackage>();
        builder.Register<MiddlePackage>();

        Assert.Equal(new[] { "LeafPackage", "MiddlePackage", "UpperPackage", "TopPackage" }, InitLog.Entries);
        Assert.Equal(4, builder.StateDependencies);
    }

    /// <summary>
    /// The first package must count as seen before its dependencies are followed. The second then
    /// finds it already known, runs its own Init, and control returns to the first; otherwise the
    /// cycle would not end.
    /// </summary>
    [Fact]
    public void Packages_depending_on_each_other_register_once_and_the_second_reached_inits_first()
    {
        var builder = NewBuilder();

        builder.Register<CyclicFirstPackage>();

        Assert.Equal(new[] { "CyclicSecondPackage", "CyclicFirstPackage" }, InitLog.Entries);
    }

    [Fact]
    public void Register_of_a_type_that_is_no_package_fails_and_registers_nothing()
    {
        var builder = NewBuilder();

        var error = Assert.Throws<ArgumentException>(() => builder.Register(typeof(string)));

        Assert.Contains("System.String", error.Message);
        Assert.Equal(0, builder.StateDependencies);
        Assert.Equal("type", Assert.Throws<ArgumentNullException>(() => builder.Register(null!)).ParamName);
    }

    [Fact]
    public void RegisterAll_registers_concrete_packages_from_the_locator_only()
    {
        var builder = NewBuilder();
        // Skipped are string, which is no package, LoggedPackage, which is abstract, and the open
        // generic. LeafPackage is not listed but arrives as the dependency of MiddlePackage.
        var locator = new ListLocator(typeof(string), typeof(LoggedPackage), typeof(MiddlePackage), typeof(Drak.Dependency<>));

        builder.RegisterAll(locator);

        Assert.Equal(new[] { "LeafPackage", "MiddlePackage" }, InitLog.Entries);
    }

    [Fact]
    public void DefaultTypeLocator_finds_packages_of_loaded_modules()
    {
        var types = new Drak.Builder.DefaultTypeLocator().GetTypes().ToList();

        Assert.Contains(typeof(TopPackage), types);
        Assert.Contains(typeof(Drak.Dependency), types);
    }

    /// <summary>
    /// The declaration spells ALPHAPACKAGE and a different namespace, yet the registered
    /// AlphaPackage satisfies it: class names are compared without namespace or case, and the
    /// message repeats the declared spelling.
    /// </summary>
    [Fact]
    public void A_required_union_left_open_fails_a_validating_build_only()
    {
        var builder = NewBuilder();
        builder.Register<RequiringPackage>();
        builder.Register<AlphaPackage>();
        var made = false;
        builder.SetFactory(_ => made = true);

        var error = Assert.Throws<ApplicationException>(() => builder.Build(true));

        Assert.Equal(
            "The class RequiringPackage requires BetaPackage if ALPHAPACKAGE is registered. Please either register the package "
            + "Pkg.Beta containing BetaPackage or remove the package Pkg.Alpha containing ALPHAPACKAGE",
            error.Message);
        // Validation precedes construction, so the failed build has run no factory. The same
        // builder can still build afterwards with validation off.
        Assert.False(made);
        builder.Build(false).Dispose();
        Assert.True(made);
    }

    [Theory]
    [InlineData(typeof(BetaPackage), typeof(RequiringPackage), typeof(AlphaPackage))] // satisfied
    [InlineData(typeof(RequiringPackage), typeof(LeafPackage))] // if-present class absent
    [InlineData(typeof(SuggestingPackage), typeof(AlphaPackage))] // only suggested
    [InlineData(typeof(RequiringChildPackage), typeof(AlphaPackage))] // declaration of a base class
    public void Unions_that_do_not_apply_let_the_build_go_on(params Type[] packages)
    {
        var builder = NewBuilder();
        foreach (var package in packages)
        {
            builder.Register(package);
        }

        using var drak = builder.Build(true);

        Assert.Equal("app", drak.Get<DrakSettings>().AppId);
    }

    /// <summary>
    /// The text before the last dot gives the package and the text after it the class, as the build
    /// error shows. "Alpha" has no dot to split at.
    /// </summary>
    [Fact]
    public void Union_declaration_needs_qualified_names()
    {
        var error = Assert.Throws<ArgumentException>(() => new Drak.DependencyUnionExpectedAttribute("Alpha", "Pkg.Beta", true));

        Assert.Contains("'Alpha'", error.Message);
    }

    /// <summary>
    /// Registering a package runs its Init, which makes ServiceFromPackage available, but does not
    /// make the package class itself a service.
    /// </summary>
    [Fact]
    public void Get_of_a_package_class_without_factory_is_not_registered()
    {
        var builder = NewBuilder();
        builder.Register<ServiceRegisteringPackage>();
        using var drak = builder.Build(true);

        Assert.NotNull(drak.Get<ServiceFromPackage>());
        var error = Assert.Throws<InvalidOperationException>(() => drak.Get<ServiceRegisteringPackage>());
        Assert.Equal(
            "Attempting to get ServiceRegisteringPackage which has not been registered with set or set factory", error.Message);
    }

    private sealed class ListLocator(params Type[] types) : Drak.Builder.ITypeLocator
    {
        public IEnumerable<Type> GetTypes() => types;
    }
}
