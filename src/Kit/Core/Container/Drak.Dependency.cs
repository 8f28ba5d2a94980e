namespace Quorvel.Core;

public sealed partial class Drak
{
    /// <summary>The one registration class of a package: names the packages it needs and registers its services.</summary>
    public abstract class Dependency
    {
        /// <summary>Packages registered before this one, in order, each once.</summary>
        public virtual IReadOnlyCollection<Type> Dependencies => Array.Empty<Type>();

        public abstract void Init(Builder builder);

        // Register reaches the packages of Dependencies through this, where each one's type is known to the
        // compiler: a trimmed native build keeps every package's constructor.
        private protected virtual void RegisterDependencies(Builder builder)
        {
        }

        internal void RegisterDependenciesWith(Builder builder) => RegisterDependencies(builder);

        // A set that keeps the order of the type arguments.
        private protected static IReadOnlyCollection<Type> Ordered(params Type[] types) => types.Distinct().ToArray();
    }
}
