using Quorvel.Core.Util;

namespace Quorvel.Core;

public sealed partial class Drak
{
    /// <summary>What one built container holds: its instances, their creation order and teardown actions.</summary>
    internal sealed class DrakState
    {
        public DrakState(Dictionary<Type, List<Action>> disposalActions)
        {
            // Each list is copied so later additions on the builder or the container stay on their own side.
            InstancesDisposalActions = disposalActions.ToDictionary(pair => pair.Key, pair => new List<Action>(pair.Value));
        }

        public Dictionary<Type, object?> Instances { get; } = new();

        public Stack<(Type Key, object? Instance)> InstancesCreatedOrder { get; } = new();

        public Dictionary<Type, List<Action>> InstancesDisposalActions { get; }

        public void AddDisposalAction(Type type, Action action)
        {
            ArgumentNullException.ThrowIfNull(type);
            ArgumentNullException.ThrowIfNull(action);
            AppendAction(InstancesDisposalActions, type, action);
        }

        public void Store(Type key, object? instance)
        {
            Instances[key] = instance;
            InstancesCreatedOrder.Push((key, instance));
        }

        // Each step guarded: one failing teardown step must not keep the others from running.
        public void TearDown()
        {
            while (InstancesCreatedOrder.TryPop(out var entry))
            {
                if (InstancesDisposalActions.TryGetValue(entry.Key, out var actions))
                {
                    actions.Reverse();
                    foreach (var action in actions)
                    {
                        GuardedAction.Run(action);
                    }

                    actions.Clear();
                }

                if (entry.Instance is IDisposable disposable)
                {
                    GuardedAction.Run(disposable.Dispose);
                }
            }

            Instances.Clear();
            InstancesDisposalActions.Clear();
        }

        internal static void AppendAction(Dictionary<Type, List<Action>> map, Type type, Action action)
        {
            if (!map.TryGetValue(type, out var list))
            {
                list = new List<Action>();
                map[type] = list;
            }

            list.Add(action);
        }
    }
}
