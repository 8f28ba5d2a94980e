/*
 * Resolves services recursively while a container is being built. Get returns what DrakState
 * already holds, or runs the registered factory and then its decorators, which can call Get again
 * for their own needs. A type stays on cycleStack while it is under construction, so a request
 * that loops back to it is refused. Storing happens on the way out of the recursion, which puts
 * dependencies before their dependents in the creation order that teardown later pops in reverse.
 */
namespace Quorvel.Core;

public sealed partial class Drak
{
    /// <summary>Handed to factories and decorators during one build; constructs each type on its first request.</summary>
    public sealed class Initializer
    {
        private readonly List<Type> cycleStack = new();
        private readonly BuilderState builderState;

        internal Initializer(BuilderState builderState, DrakState drakState)
        {
            this.builderState = builderState;
            DrakState = drakState;
        }

        /// <summary>
        /// Being static, both events report the builds of every container in the process, and a
        /// handler stays referenced until it is unsubscribed.
        /// </summary>
        public static event Action<string>? OnTypeConstructionStarted;

        public static event Action<string>? OnTypeConstructionFinished;

        internal DrakState DrakState { get; }

        public T Get<T>() => Cast<T>(Get(typeof(T)));

        public object? Get(Type type)
        {
            ArgumentNullException.ThrowIfNull(type);
            // Tests for the key, not the value, so a factory that returned null counts as built
            // and does not run again.
            if (DrakState.Instances.TryGetValue(type, out var existing))
            {
                return existing;
            }

            if (!builderState.FactoryMethods.TryGetValue(type, out var factory))
            {
                throw NotRegistered(type);
            }

            if (cycleStack.Contains(type))
            {
                throw CycleDetected(type);
            }

            Raise(OnTypeConstructionStarted, type);
            cycleStack.Add(type);
            object? value;
            try
            {
                value = factory(this);
                if (builderState.DecoratorLists.TryGetValue(type, out var decorators))
                {
                    // Decorators run in list order, each receiving the previous one's result. The
                    // type is not stored yet, so a decorator that asks for it gets the cycle
                    // error.
                    foreach (var decorator in decorators)
                    {
                        value = decorator(this, value);
                    }
                }

                // Reached only when the factory and the decorators all succeeded; after an
                // exception nothing is stored and a later Get starts over.
                DrakState.Store(type, value);
            }
            finally
            {
                // Nested calls have removed their own entries by now, so the last one is this
                // type. Doing it in finally keeps the stack right when a factory catches a failed
                // Get and carries on.
                cycleStack.RemoveAt(cycleStack.Count - 1);
            }

            Raise(OnTypeConstructionFinished, type);
            return value;
        }

        public void OnDispose<T>(Action action) => OnDispose(typeof(T), action);

        public void OnDispose(Type type, Action action) => DrakState.AddDisposalAction(type, action);

        /// <summary>
        /// If A's factory asks for B and B's asks for A, the stack holds A, B and the text ends in
        /// "B -&gt; A -&gt; A".
        /// </summary>
        private InvalidOperationException CycleDetected(Type type)
        {
            // Newest first: the chain reads back from the factory that asked to the one that started it.
            var chain = Enumerable.Range(0, cycleStack.Count)
                .Select(i => cycleStack[cycleStack.Count - 1 - i].Name)
                .Append(type.Name);
            return new InvalidOperationException(
                "Cycle detected when executing factory for " + type.Name + "\n" + string.Join(" -> ", chain));
        }

        // Each handler is called on its own, so one that throws neither stops the others nor the build.
        private static void Raise(Action<string>? handlers, Type type)
        {
            if (handlers is null)
            {
                return;
            }

            var fullName = type.FullName ?? type.Name;
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<string>)handler)(fullName);
                }
                catch (Exception)
                {
                    // Observers of construction must not break it.
                }
            }
        }
    }
}
