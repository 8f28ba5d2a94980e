namespace Quorvel.Core;

public sealed partial class Drak
{
    /// <summary>Everything a builder has collected; read directly (not copied) by each build's initializer.</summary>
    internal sealed class BuilderState
    {
        private readonly HashSet<Type> registeredSet = new();

        /// <summary>Package classes in registration order.</summary>
        public List<Type> DependenciesRegistered { get; } = new();

        /// <summary>Ordered by each key's first factory; replacing a factory keeps that position.</summary>
        public OrderedDictionary<Type, Func<Initializer, object?>> FactoryMethods { get; } = new();

        public Dictionary<Type, List<Func<Initializer, object?, object?>>> DecoratorLists { get; } = new();

        public Dictionary<Type, List<Action>> InstancesDisposalActions { get; } = new();

        /// <summary>False when the package class was registered before.</summary>
        public bool MarkRegistered(Type type)
        {
            if (!registeredSet.Add(type))
            {
                return false;
            }

            DependenciesRegistered.Add(type);
            return true;
        }
    }
}
