/*
 * Gathers registrations into one shared BuilderState and turns them into a running container.
 * Registering a package runs its dependencies first and then its Init, which receives this builder
 * and can add factories, decorators and teardown actions to it. The generic overloads only adapt
 * typed delegates and pass them to the Type-keyed ones, where the state is changed. Build then
 * asks an Initializer for each key that has a factory, so registrations have to be in place before
 * it is called.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quorvel.Core;

public sealed partial class Drak
{
    /// <summary>Collects packages, factories, decorators and teardown actions, then builds containers from them.</summary>
    public sealed partial class Builder
    {
        /// <summary>What registering a package needs of its type: the constructor it is made with.</summary>
        internal const DynamicallyAccessedMemberTypes PackageMembers = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

        private readonly BuilderState state = new();

        public Builder(DrakSettings settings)
        {
            Set(settings);
        }

        /// <summary>
        /// Counts distinct packages, including those pulled in as dependencies; services added
        /// through Set or SetFactory do not count.
        /// </summary>
        public int StateDependencies => state.DependenciesRegistered.Count;

        public void Register<[DynamicallyAccessedMembers(PackageMembers)] T>() where T : Dependency, new() => Register(typeof(T));

        /// <summary>Registers a package after its dependencies, depth first; a package already seen is skipped.</summary>
        public void Register([DynamicallyAccessedMembers(PackageMembers)] Type type)
        {
            ArgumentNullException.ThrowIfNull(type);
            if (!typeof(Dependency).IsAssignableFrom(type))
            {
                throw new ArgumentException($"{type.FullName} is not a package registration class (Drak.Dependency)", nameof(type));
            }
            // Marked before its dependencies so a package reached again through them ends the recursion.
            if (!state.MarkRegistered(type))
            {
                return;
            }

            // Init runs last so that a package can replace a factory its dependencies set, as the
            // latest one for a type wins. If A depends on B, A is marked first, yet B's Init runs
            // before A's.
            var package = CreatePackage(type);
            package.RegisterDependenciesWith(this);
            package.Init(this);
        }

        [RequiresUnreferencedCode("Registers packages found at run time; a trimmed build may have removed them or their constructors.")]
        public void RegisterAll(ITypeLocator? locator)
        {
            locator ??= new DefaultTypeLocator();
            foreach (var type in locator.GetTypes())
            {
                // Abstract classes and open generics cannot be instantiated, so they are left out.
                // A concrete package without a public parameterless constructor still passes, and
                // CreatePackage then ends the whole scan with an ArgumentException.
                if (typeof(Dependency).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters)
                {
                    Register(type);
                }
            }
        }

        /// <summary>
        /// The key is the compile-time T, not the object's own class: Set&lt;IFoo&gt;(foo)
        /// registers under IFoo only.
        /// </summary>
        public void Set<T>(T instance) => Set(typeof(T), instance);

        public void Set(Type type, object? instance)
        {
            ArgumentNullException.ThrowIfNull(type);
            // A ready instance is stored as a factory that ignores its initializer, so Build
            // treats both kinds alike.
            state.FactoryMethods[type] = _ => instance;
        }

        public void SetFactory<T>(Factory<T> factory)
        {
            ArgumentNullException.ThrowIfNull(factory);
            SetFactory(typeof(T), initializer => factory(initializer));
        }

        public void SetFactory(Type type, Func<Initializer, object?> factory)
        {
            ArgumentNullException.ThrowIfNull(type);
            ArgumentNullException.ThrowIfNull(factory);
            state.FactoryMethods[type] = factory;
        }

        public void AddDecorator<T>(Decorator<T> decorator)
        {
            ArgumentNullException.ThrowIfNull(decorator);
            AddDecorator(typeof(T), (initializer, current) => decorator(initializer, Cast<T>(current)));
        }

        public void AddDecorator(Type type, Func<Initializer, object?, object?> decorator)
        {
            ArgumentNullException.ThrowIfNull(type);
            ArgumentNullException.ThrowIfNull(decorator);
            // Decorators add up in call order, whereas a second factory replaces the first. A type
            // with decorators but no factory is not among the keys Build goes through.
            if (!state.DecoratorLists.TryGetValue(type, out var list))
            {
                list = new List<Func<Initializer, object?, object?>>();
                state.DecoratorLists[type] = list;
            }

            list.Add(decorator);
        }

        public bool RemoveDecorators<T>() => RemoveDecorators(typeof(T));

        public bool RemoveDecorators(Type type)
        {
            ArgumentNullException.ThrowIfNull(type);
            return state.DecoratorLists.Remove(type);
        }

        public void OnDispose<T>(Action action) => OnDispose(typeof(T), action);

        public void OnDispose(Type type, Action action)
        {
            ArgumentNullException.ThrowIfNull(type);
            ArgumentNullException.ThrowIfNull(action);
            DrakState.AppendAction(state.InstancesDisposalActions, type, action);
        }

        /// <summary>
        /// Constructs every registered service once, in first-registration order. When a factory fails,
        /// what was already made is torn down before the error passes on, so none of it keeps running.
        /// </summary>
        public Drak Build(bool validateDependencyUnions)
        {
            var drakState = new DrakState(state.InstancesDisposalActions);
            var initializer = new Initializer(state, drakState);
            // Checked before any factory runs, so a failed check leaves no services to tear down.
            if (validateDependencyUnions)
            {
                ValidateUnions();
            }

            try
            {
                // Copied first, because a factory that registers another key during the loop would
                // invalidate a live enumeration. Setting A, B, then A again gives the order A, B,
                // with A made by its second factory.
                foreach (var key in state.FactoryMethods.Keys.ToArray())
                {
                    initializer.Get(key);
                }
            }
            catch
            {
                drakState.TearDown();
                throw;
            }

            return new Drak(drakState);
        }

        private void ValidateUnions()
        {
            // Simple names without namespace are compared, ignoring case, so same-named packages
            // from different namespaces count as one.
            var registeredNames = state.DependenciesRegistered.Select(type => type.Name).ToArray();
            bool IsRegistered(string className) =>
                registeredNames.Any(name => string.Equals(name, className, StringComparison.OrdinalIgnoreCase));

            foreach (var package in state.DependenciesRegistered)
            {
                foreach (var union in package.GetCustomAttributes<DependencyUnionExpectedAttribute>(inherit: false))
                {
                    // With "if A is present, B is required", the rule is skipped when A is absent
                    // or B is registered; only A without B goes on.
                    if (!IsRegistered(union.IfPresentDependencyClassName) || IsRegistered(union.ThenRequiredDependencyClassName))
                    {
                        continue;
                    }

                    // A required union stops the build at the first miss, while a suggested one is
                    // traced and the loop continues.
                    if (union.IsRequired)
                    {
                        throw new ApplicationException(union.Describe(package.Name, "requires", ""));
                    }

                    Trace.TraceWarning(union.Describe(package.Name, "suggests", " to remove this warning."));
                }
            }
        }

        private static Dependency CreatePackage([DynamicallyAccessedMembers(PackageMembers)] Type type)
        {
            // Register(Type) has no compile-time new() constraint, so the constructor is checked
            // here and the error names the offending type.
            if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            {
                throw new ArgumentException($"{type.FullName} needs a public parameterless constructor to be registered", nameof(type));
            }

            return (Dependency)Activator.CreateInstance(type)!;
        }
    }
}
