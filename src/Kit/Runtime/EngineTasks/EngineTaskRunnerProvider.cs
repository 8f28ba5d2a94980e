/*
 * Forwards both creation and cleanup to EngineTaskRunnerComponent, exposing the runner as
 * IEngineTaskRunner.
 */
namespace Quorvel.Core.Tasks;

public static class EngineTaskRunnerProvider
{
    public static IEngineTaskRunner GetOrCreateInstance() => EngineTaskRunnerComponent.GetOrCreateInstance();

    public static void Cleanup() => EngineTaskRunnerComponent.Cleanup();
}
