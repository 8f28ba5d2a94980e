/*
 * Supplies the packages that the registration tests feed to a builder. Most Init methods only
 * write the class name to InitLog, so a test can read the order of calls afterwards. The type
 * arguments of Drak.Dependency form the dependency graph, and attributes declare which package is
 * expected once another is present. Expected orders, counts and messages in the tests rest on
 * these class names and type arguments, so change both together.
 */
using Quorvel.Core;

namespace Kit.Tests.Core.Container;

/// <summary>Records the order in which package Init methods run, per test thread.</summary>
internal static class InitLog
{
    /// <summary>
    /// An initializer on a ThreadStatic field would run for one thread only and leave null on the
    /// others, hence the creation on first use in Entries.
    /// </summary>
    [ThreadStatic] private static List<string>? entries;

    public static List<string> Entries => entries ??= new List<string>();

    public static void Reset() => Entries.Clear();
}

public abstract class LoggedPackage : Drak.Dependency
{
    /// <summary>
    /// GetType gives the runtime class, so derived packages log their own names without overriding
    /// Init.
    /// </summary>
    public override void Init(Drak.Builder builder) => InitLog.Entries.Add(GetType().Name);
}

public sealed class LeafPackage : LoggedPackage;

public sealed class MiddlePackage : Drak.Dependency<LeafPackage>
{
    public override void Init(Drak.Builder builder) => InitLog.Entries.Add(nameof(MiddlePackage));
}

public sealed class UpperPackage : Drak.Dependency<MiddlePackage, LeafPackage>
{
    public override void Init(Drak.Builder builder) => InitLog.Entries.Add(nameof(UpperPackage));
}

/// <summary>
/// Reaches MiddlePackage both directly and through UpperPackage, which shows that a shared
/// dependency runs once.
/// </summary>
public sealed class TopPackage : Drak.Dependency<UpperPackage, MiddlePackage>
{
    public override void Init(Drak.Builder builder) => InitLog.Entries.Add(nameof(TopPackage));
}

public sealed class CyclicFirstPackage : Drak.Dependency<CyclicSecondPackage>
{
    public override void Init(Drak.Builder builder) => InitLog.Entries.Add(nameof(CyclicFirstPackage));
}

public sealed class CyclicSecondPackage : Drak.Dependency<CyclicFirstPackage>
{
    public override void Init(Drak.Builder builder) => InitLog.Entries.Add(nameof(CyclicSecondPackage));
}

public sealed class AlphaPackage : LoggedPackage;

public sealed class BetaPackage : LoggedPackage;

/// <summary>
/// The capitals differ from the class name AlphaPackage on purpose of the test: matching must
/// ignore case.
/// </summary>
[Drak.DependencyUnionExpected("Pkg.Alpha.ALPHAPACKAGE", "Pkg.Beta.BetaPackage", true)]
public sealed class RequiringPackage : LoggedPackage;

[Drak.DependencyUnionExpected("Pkg.Alpha.AlphaPackage", "Pkg.Beta.BetaPackage", false)]
public sealed class SuggestingPackage : LoggedPackage;

/// <summary>A derived class does not inherit its base's union declarations.</summary>
[Drak.DependencyUnionExpected("Pkg.Alpha.AlphaPackage", "Pkg.Beta.BetaPackage", true)]
public class RequiringParentPackage : LoggedPackage;

public sealed class RequiringChildPackage : RequiringParentPackage;

public sealed class ServiceRegisteringPackage : Drak.Dependency<LeafPackage>
{
    public override void Init(Drak.Builder builder) => builder.SetFactory(_ => new ServiceFromPackage());
}

public sealed class ServiceFromPackage;
