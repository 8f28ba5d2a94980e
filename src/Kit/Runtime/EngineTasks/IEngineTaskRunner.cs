using System.Collections;
using Platform.Scenes;

namespace Quorvel.Core.Tasks;

public interface IEngineTaskRunner
{
    /// <summary>Starts the routine on the engine and returns the engine's handle of it.</summary>
    Routine RunRoutine(IEnumerator routine);
}
