using Quorvel.Core.Util;

namespace Quorvel.Core.Tasks;

/// <summary>Makes the container's dispatcher the one behind every task delay that is given none.</summary>
public sealed class DrakDependencyCoreTasks : Drak.Dependency<DrakDependencyCoreUtil>
{
    public override void Init(Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.AddDecorator<ThreadDispatcherBase>((initializer, dispatcher) =>
        {
            // Asks the container each time, which hands back the one instance it built.
            TaskUtil.SetThreadDispatcherFactory(() => initializer.Get<ThreadDispatcherBase>());
            return dispatcher;
        });
    }
}
