/*
 * Checks finding types, static methods and properties by name, and creating instances from a type
 * name. Most misses come back as false with a null out value instead of an exception. Lookups go
 * through a static type cache shared by all tests, so a name may already be in it when a test
 * begins.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Reflection;

public class ReflectionHelperTests
{
    /// <summary>
    /// Must match the namespace and name of ReflectionProbe exactly; renaming the class without
    /// this text breaks the lookups.
    /// </summary>
    private const string Probe = "Kit.Tests.Core.Util.Reflection.ReflectionProbe";

    [Fact]
    public void Types_resolve_by_qualified_name_and_misses_are_cached()
    {
        Assert.True(ReflectionHelper.TryResolveType(Probe, out var type));
        Assert.Equal(typeof(ReflectionProbe), type);
        // This type lives in a different assembly from the probe, so the search has to reach past
        // one assembly.
        Assert.True(ReflectionHelper.TryResolveType("System.Text.StringBuilder", out _));

        Assert.False(ReflectionHelper.TryResolveType("No.Such.Type", out var missing));
        Assert.Null(missing);
        // The failed name is kept as a key, and the repeated lookup must still answer false.
        Assert.Contains("No.Such.Type", ReflectionHelper.TypeCache.Keys);
        Assert.False(ReflectionHelper.TryResolveType("No.Such.Type", out _));
        Assert.False(ReflectionHelper.TryResolveType("", out _));
    }

    [Theory]
    [InlineData(Probe, "Twice", true)]
    [InlineData(Probe, "Missing", false)]
    [InlineData("No.Such.Type", "Twice", false)]
    public void Static_methods_resolve_by_class_and_method_name(string typeName, string methodName, bool found)
    {
        Assert.Equal(found, ReflectionHelper.TryResolveStaticMethod(typeName, methodName, out var method));
        // Twice(4) gives 8. When nothing was found, `method` is null and the call is skipped.
        Assert.Equal(found ? 8 : null, method?.Invoke(null, [4]));
    }

    [Fact]
    public void An_overloaded_method_name_is_ambiguous()
    {
        // An overloaded name is the exception to the quiet misses: the error reaches the caller.
        Assert.Throws<System.Reflection.AmbiguousMatchException>(() =>
            ReflectionHelper.TryResolveStaticMethod(Probe, nameof(ReflectionProbe.Overloaded), out _));
    }

    [Fact]
    public void Static_properties_are_read_and_a_value_of_another_type_reads_as_empty()
    {
        Assert.True(ReflectionHelper.TryGetProperty<string>(Probe, nameof(ReflectionProbe.Name), out var name));
        Assert.Equal("probe", name);

        // The property exists, so the result is true; its value isn't a string, so the out value
        // is null.
        Assert.True(ReflectionHelper.TryGetProperty<string>(Probe, nameof(ReflectionProbe.Number), out var notText));
        Assert.Null(notText);

        Assert.False(ReflectionHelper.TryGetProperty<string>(Probe, "Missing", out _));
        Assert.False(ReflectionHelper.TryGetProperty<string>("No.Such.Type", "Name", out _));
    }

    /// <summary>
    /// One text argument fits a constructor, two ints fit none, and "throw" shows that a failing
    /// creation is reported as false too.
    /// </summary>
    [Theory]
    [InlineData(new object[] { "made" }, true)]
    [InlineData(new object[] { 1, 2 }, false)]
    [InlineData(new object[] { "throw" }, false)]
    public void Instances_are_created_with_the_matching_constructor(object[] args, bool created)
    {
        Assert.Equal(created, ReflectionHelper.TryResolve<ReflectionProbe>(Probe, out var probe, args));
        Assert.Equal(created ? "made" : null, probe?.Text);
    }

    [Fact]
    public void An_instance_of_another_type_is_refused()
    {
        // The same argument creates a probe in the test above, so the refusal here is due to the
        // requested type alone.
        Assert.False(ReflectionHelper.TryResolve<IDisposable>(Probe, out var result, "made"));
        Assert.Null(result);
    }
}
